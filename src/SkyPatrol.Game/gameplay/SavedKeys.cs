namespace SkyPatrol.Game.Gameplay;

/// <summary>The keys of the saved state, in one place.</summary>
public static class SavedKeys
{
    public const string Money = "PoliceTotal_Money";
    public const string LockPrefix = "PoliceLock";
    public const string UserCar = "UserCar";
    public const string Mode = "Mode";
    public const string SceneName = "SceneName";
    public const string Sound = "Flying_Game_Sound";
    public const string Zombie = "Zombie";
    public const string FirstTimeInstall = "FirstTimeInstall";
    public const string FirstTime = "FirstTime";
    public const string Plane = "plane";
    public const string LastPlayed = "LastPlayed";

    /// <summary>"PoliceLock" followed by the car number in decimal.</summary>
    public static string Lock(int car) => LockPrefix + car.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
