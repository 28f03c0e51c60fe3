using System.Globalization;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Storage;
using AnimationPlayer = SkyPatrol.Platform.Animation.Animation;

namespace SkyPatrol.Game.Shell;

public sealed partial class Splash
{
    /// <summary>Coins car 1 costs in the menu (and in the level's offer).</summary>
    public const int Car1Price = 500;

    /// <summary>Coins car 2 costs.</summary>
    public const int Car2Price = 1500;

    /// <summary>Clip names, one per panel.</summary>
    public const string SplashClip = "Splash";

    public const string ChooseCarClip = "ChooseCar";

    public const string ChooseModeClip = "ChooseMode";

    /// <summary>Saved-state prefix of a car's lock: "PoliceLock" + car number, 1 = unlocked.</summary>
    public const string LockKeyPrefix = "PoliceLock";

    /// <summary>What car 1 and car 2 cost; 0 for any other car (never sold).</summary>
    private static int PriceOf(int car) => car switch
    {
        2 => Car2Price,
        1 => Car1Price,
        _ => 0,
    };

    private void SetCarNote(string text)
    {
        if (CarNote is not null)
        {
            CarNote.Value = text;
        }

        CarNotePanel?.SetActive(text.Length > 0);
    }

    private bool IsUnlocked(int car) => Game.Store.GetInt(LockKeyPrefix + car.ToString(CultureInfo.InvariantCulture)) == 1;

    /// <summary>Play: the splash panel runs out, the car chooser comes 0.55 s later.</summary>
    public void BT_Play_Click()
    {
        BTSound();
        PlayBackward(SplashAnim, SplashClip);
        ShowCar();
        Invoke(DisableSplash, 0.55f);
    }

    /// <summary>Back from the car chooser to the splash panel after 0.5 s, with an interstitial.</summary>
    public void Choose_Car_Back_Click()
    {
        BTSound();
        PlayBackward(ChooseCarAnim, ChooseCarClip);
        AdvertManager?.ShowI();
        Invoke(EnableSplash, 0.5f);
    }

    /// <summary>Confirms the car on show, if it is unlocked, and moves on to the mode chooser after 0.5 s.</summary>
    public void Choose_Car_Next_Click()
    {
        BTSound();
        if (!IsUnlocked(current_Car))
        {
            var missing = PriceOf(current_Car) - Game.Store.GetInt(MoneyKey);
            SetCarNote(missing > 0 ? Gameplay.CoinsNeeded.Message(missing) : "Unlock this car first (UNLOCK)");
            return;
        }

        PlayBackward(ChooseCarAnim, ChooseCarClip);
        Invoke(DisableChooseCar, 0.5f);
    }

    /// <summary>Back from the mode chooser to the car chooser after 0.5 s.</summary>
    public void Choose_Mode_Back_Click()
    {
        BTSound();
        PlayBackward(ChooseModeAnim, ChooseModeClip);
        ShowCar();
        Invoke(EnableChooseCar, 0.5f);
    }

    /// <summary>Hides the splash panel and shows the car chooser; pending calls of this name are cancelled, so a double tap switches once.</summary>
    public void DisableSplash()
    {
        Switch(Splash_alert, ChooseCar, ChooseCarAnim, ChooseCarClip);
        CancelInvoke(nameof(DisableSplash));
    }

    public void EnableSplash()
    {
        Switch(ChooseCar, Splash_alert, SplashAnim, SplashClip);
        CancelInvoke(nameof(EnableSplash));
    }

    public void DisableChooseCar()
    {
        Switch(ChooseCar, ChooseMode, ChooseModeAnim, ChooseModeClip);
        CancelInvoke(nameof(DisableChooseCar));
    }

    public void EnableChooseCar()
    {
        Switch(ChooseMode, ChooseCar, ChooseCarAnim, ChooseCarClip);
        CancelInvoke(nameof(EnableChooseCar));
    }

    /// <summary>
    /// Shows the car <see cref="current_Car"/> alone, saves it as "UserCar" (also when locked), shows
    /// the lock while it is locked and its price from <see cref="Car_Prc"/>.
    /// </summary>
    public void ShowCar()
    {
        SetCarNote(string.Empty);
        foreach (var car in Cars)
        {
            car?.SetActive(false);
        }

        if (current_Car >= 0 && current_Car < Cars.Length)
        {
            Cars[current_Car]?.SetActive(true);
        }

        Game.Store.SetInt("UserCar", current_Car);
        Lock?.SetActive(!IsUnlocked(current_Car));
        if (Car_Price is not null && current_Car >= 0 && current_Car < Car_Prc.Length)
        {
            Car_Price.Value = Car_Prc[current_Car].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The previous car; below 0 it wraps to the last.</summary>
    public void LeftClick()
    {
        BTSound();
        current_Car--;
        if (current_Car < 0)
        {
            current_Car = Math.Max(0, Cars.Length - 1);
        }

        ShowCar();
    }

    /// <summary>The next car; past the last it wraps to 0.</summary>
    public void RightClick()
    {
        BTSound();
        current_Car++;
        if (current_Car > Cars.Length - 1)
        {
            current_Car = 0;
        }

        ShowCar();
    }

    /// <summary>
    /// Buys the car on show: car 2 for 1500 coins, car 1 for 500, when the total is at least that.
    /// With too few coins the note over the lock card says how many more it needs; any other car
    /// does nothing. No sound either way, and the total never goes below 0.
    /// </summary>
    public void UnlockCar()
    {
        var price = PriceOf(current_Car);
        var store = Game.Store;
        var total = store.GetInt(MoneyKey);
        if (price == 0)
        {
            return;
        }

        if (total < price)
        {
            SetCarNote(Gameplay.CoinsNeeded.Message(price - total));
            return;
        }

        // The coins and the car go together: a crash between two writes would keep one without the other.
        store.SetAll(SavedValue.Of(MoneyKey, total - price), SavedValue.Of(LockKeyPrefix + current_Car.ToString(CultureInfo.InvariantCulture), 1));
        WriteCoins();
        ShowCar();
    }

    /// <summary>A mode button: saves "Mode" (1 time, 2 fuel) and "SceneName" = "Main", then opens the loader.</summary>
    public void ModeClick(int ModeNo)
    {
        BTSound();
        Game.Store.SetAll(SavedValue.Of("Mode", ModeNo), SavedValue.Of("SceneName", GameplayScene));
        Game.Scenes.Load(LoaderScene);
    }

    private static void Switch(GameObject? hide, GameObject? show, AnimationPlayer? incoming, string clip)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
        PlayForward(incoming, clip);
    }

    private static void PlayForward(AnimationPlayer? player, string clip)
    {
        if (player?[clip] is { } state)
        {
            state.Speed = 1f;
            player.Play(clip);
        }
    }

    /// <summary>Runs the clip from its end to its start.</summary>
    private static void PlayBackward(AnimationPlayer? player, string clip)
    {
        if (player?[clip] is { } state)
        {
            state.Speed = -1f;
            state.Time = state.Length;
            player.Play(clip);
        }
    }
}
