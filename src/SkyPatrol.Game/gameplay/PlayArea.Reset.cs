namespace SkyPatrol.Game.Gameplay;

public partial class PlayArea
{
    /// <summary>
    /// The reset action: the car back on the nearest road lane (see <see cref="DriveMe.PlaceOnRoad"/>).
    /// Refused where driving is not possible (paused, an advert or an end panel up, the car wrecked
    /// and its crash panel coming) so that it never skips a game over. Returns null when the car was
    /// placed, otherwise the reason to show.
    /// </summary>
    public string? ResetCar()
    {
        var refusal = ResetRefusal();
        if (refusal is not null)
        {
            return refusal;
        }

        return DM!.PlaceOnRoad() ? null : "No road near enough to put the car on.";
    }

    /// <summary>Why the reset cannot be used now, or null when it can.</summary>
    public string? ResetRefusal()
    {
        if (DM is null || Car is null)
        {
            return "There is no car to put back.";
        }

        if (!Car.ActiveSelf || Crash?.ActiveSelf == true)
        {
            return "The car is wrecked: continue or restart.";
        }

        if (timesUpCanvas?.ActiveSelf == true)
        {
            return "Time is up: continue or restart.";
        }

        if (lowFuleCanvas?.ActiveSelf == true)
        {
            return "Out of fuel: continue or restart.";
        }

        if (UnlockCarCanvas?.ActiveSelf == true)
        {
            return "Choose on the offer first.";
        }

        if (pauseAlert?.ActiveSelf == true || Game.Time.TimeScale == 0f)
        {
            return pauseAlert?.ActiveSelf == true ? "Paused: resume first." : "Not while the game stands still.";
        }

        return GameOver && !DM.Enabled ? "Not while play is stopped." : null;
    }
}
