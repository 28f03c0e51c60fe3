using System.Collections;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

public partial class PlayArea
{
    private static readonly WaitForSeconds AdvertDelay = new(0.75f);

    /// <summary>The countdown ran out.</summary>
    public void timeUpAlert() => StopPlay(timesUpCanvas, "time_up");

    /// <summary>The fuel ran out.</summary>
    public void FuelOver() => StopPlay(lowFuleCanvas, "fuel_over");

    /// <summary>The crash panel, 2 s after the vehicle was wrecked.</summary>
    public void Crashed() => StopPlay(Crash, "crash");

    /// <summary>The vehicle was wrecked: the crash panel opens 2 s later (scaled time).</summary>
    public void CrashedGame() => Invoke(Crashed, 2f);

    private void StopPlay(GameObject? panel, string reason)
    {
        EndRun(panel, reason);
        StartRoutine(nameof(addDisplay), addDisplay());
        mainCanvas?.SetActive(false);
        panel?.SetActive(true);
        Game.Audio.MasterVolume = 0f;
        GameOver = true;
        if (VehicleBody is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }

        if (DM is not null)
        {
            DM.BusterOff_Crash();
            DM.Enabled = false;
            if (DM.IsFlyCar)
            {
                DM.joystick?.SetActive(false);
            }
        }
    }

    /// <summary>An interstitial 0.75 s after an end panel opens.</summary>
    public IEnumerator addDisplay()
    {
        yield return AdvertDelay;
        GoogleMobileAdsDemoScript.Instance?.ShowI();
    }

    /// <summary>A rewarded video granted the time continue: the countdown starts again at 180 s.</summary>
    public void ResumeTime()
    {
        mainCanvas?.SetActive(true);
        timesUpCanvas?.SetActive(false);
        Game.Audio.MasterVolume = 1f;
        GameOver = false;
        timerCounter = LevelSeconds;
        ReleaseVehicle();
    }

    /// <summary>A rewarded video granted the fuel continue: the gauge is full again.</summary>
    public void ResumeFuel()
    {
        mainCanvas?.SetActive(true);
        lowFuleCanvas?.SetActive(false);
        Game.Audio.MasterVolume = 1f;
        GameOver = false;
        if (FuelNeedle is not null)
        {
            FuelNeedle.FillAmount = 1f;
        }

        ReleaseVehicle();
    }

    /// <summary>
    /// A rewarded video granted the crash continue: the car is repaired and put back on the nearest
    /// road lane by the wreck, facing along the road, as the reset action places it.
    /// </summary>
    public void ResumeCrash()
    {
        mainCanvas?.SetActive(true);
        Crash?.SetActive(false);
        Game.Audio.MasterVolume = 1f;
        GameOver = false;
        if (DM is not null)
        {
            DM.collisionCount = 0;
            CarControl?.Repair();
            if (DM.Blast is not null)
            {
                DM.Blast.SetActive(false);
            }

            DM.GameObject.SetActive(true);
        }

        ReleaseVehicle();
        DM?.PlaceOnRoad();
        Invoke(ResumeBool, 2f);
    }

    /// <summary>Game over is armed again, 2 s after a crash continue.</summary>
    public void ResumeBool()
    {
        if (DM is not null)
        {
            DM.Crashed = true;
        }
    }

    private void ReleaseVehicle()
    {
        if (VehicleBody is { } body)
        {
            body.Constraints = RigidbodyConstraints.None;
        }

        if (DM is not null)
        {
            DM.Enabled = true;
            if (DM.IsFlyCar)
            {
                DM.joystick?.SetActive(true);
            }
        }
    }

    private Rigidbody? VehicleBody => DM?.Rigid ?? Car?.GetComponent<Rigidbody>();
}
