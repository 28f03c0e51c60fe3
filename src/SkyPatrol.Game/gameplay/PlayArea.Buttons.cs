/*
 * Handles the level's buttons: driving, pause, leaving the level and the continue offers. Sound
 * and adverts live on two persistent objects that are looked up by name at each press, so a
 * handler quietly skips that work when its object is missing. Pausing and leaving share the global
 * time scale and master volume, which must be back at 1 before play or another scene goes on. A
 * continue button only requests a rewarded video; play itself restarts in ResumeCrash, ResumeTime
 * or ResumeFuel.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Gameplay;

public partial class PlayArea
{
    /// <summary>The persistent object carrying the sound player.</summary>
    public const string SoundPlayerName = "ForSound";

    /// <summary>The persistent object carrying the advert manager.</summary>
    public const string AdvertManagerName = "ForAdd";

    public void FlyingClick() => DM?.PlaneTakeClick();

    public void BoosterClick() => DM?.BusterStart();

    /// <summary>Siren on or off, with the light bar.</summary>
    public void SironClick()
    {
        // The siren's playing state decides the branch, so no separate flag can drift from the
        // sound. Without a sound player the light bar stays as it is too.
        var sound = Game.Find(SoundPlayerName)?.GetComponent<BGSound>();
        if (sound is null)
        {
            return;
        }

        if (sound.PoliceSound is { IsPlaying: true })
        {
            if (CarControl is not null)
            {
                CarControl.IndicatorsOn = 0;
            }

            sound.SironStop();
        }
        else
        {
            if (CarControl is not null)
            {
                CarControl.IndicatorsOn = 3;
            }

            sound.SironPlay();
        }
    }

    /// <summary>The gear button: forward and reverse in turn, starting with forward.</summary>
    public void changeReveseForword()
    {
        // The stored value picks the gear: 1 sends -1 and stores 2, and the next press sends 0 and
        // stores 1. Any value other than 1 takes the second branch.
        if (GB == 1)
        {
            CarControl?.ChangeGear(-1);
            if (FR is not null)
            {
                FR.Transform.LocalScale = new System.Numerics.Vector3(0.7f, 1f, 1f);
            }

            GB = 2;
        }
        else
        {
            CarControl?.ChangeGear(0);
            if (FR is not null)
            {
                // The negative y scale mirrors the image vertically; the other branch turns it
                // back.
                FR.Transform.LocalScale = new System.Numerics.Vector3(0.7f, -1f, 1f);
            }

            GB = 1;
        }
    }

    /// <summary>
    /// The click is started before the volume drops to 0. Time scale 0 also holds scaled timers,
    /// such as the 2 s wait before the crash panel.
    /// </summary>
    public void pauseClick()
    {
        BTSound();
        mainCanvas?.SetActive(false);
        pauseAlert?.SetActive(true);
        Game.Time.TimeScale = 0f;
        Game.Audio.MasterVolume = 0f;
        if (DM is { IsFlyCar: true })
        {
            DM.joystick?.SetActive(false);
        }
    }

    /// <summary>
    /// Undoes pauseClick, restoring the volume before the click sound so that it can be heard.
    /// </summary>
    public void resumeClick()
    {
        Game.Time.TimeScale = 1f;
        Game.Audio.MasterVolume = 1f;
        BTSound();
        mainCanvas?.SetActive(true);
        pauseAlert?.SetActive(false);
        if (DM is { IsFlyCar: true })
        {
            DM.joystick?.SetActive(true);
        }
    }

    /// <summary>Starts the level again through the loader.</summary>
    public void restartClick()
    {
        BTSound();
        // Pause leaves both values at 0 and an end panel mutes the volume, so they are reset
        // before the load.
        Game.Time.TimeScale = 1f;
        Game.Audio.MasterVolume = 1f;
        ListenerBackToSoundPlayer();
        Game.Scenes.Load("Loading");
    }

    /// <summary>Back to the menu, with an interstitial and the banner.</summary>
    public void homeClick()
    {
        BTSound();
        Game.Time.TimeScale = 1f;
        Game.Audio.MasterVolume = 1f;
        var ads = Game.Find(AdvertManagerName)?.GetComponent<GoogleMobileAdsDemoScript>();
        if (ads is not null)
        {
            ads.ShowI();
            ads.ShowB();
        }

        ListenerBackToSoundPlayer();
        Game.Store.SetString(SavedKeys.SceneName, "Splash");
        Game.Scenes.Load("Splash");
    }

    public void moreClick()
    {
        BTSound();
        Game.Find(AdvertManagerName)?.GetComponent<GoogleMobileAdsDemoScript>()?.MoreGame();
    }

    public void BT_MoreGame_Click() => moreClick();

    public void rateClick()
    {
        BTSound();
        Game.Find(AdvertManagerName)?.GetComponent<GoogleMobileAdsDemoScript>()?.RateUs();
    }

    public void BTSound() => Game.Find(SoundPlayerName)?.GetComponent<BGSound>()?.BTEffect();

    public void CrashContinue() => VideoContinue(0, crashed: true, timeOut: false, fuelOver: false);

    public void TimerContinue() => VideoContinue(1, crashed: false, timeOut: true, fuelOver: false);

    public void FuelContinue() => VideoContinue(2, crashed: false, timeOut: false, fuelOver: true);

    /// <summary>All three continue buttons are available again, 5 s after one was pressed.</summary>
    public void EnableButton()
    {
        foreach (var button in VideoButton)
        {
            if (button is not null)
            {
                button.Interactable = true;
            }
        }
    }

    /// <summary>
    /// Exactly one reason flag is true per call, and index picks the matching button: 0 crash, 1
    /// time, 2 fuel. With no network or no advert manager it returns early, leaving button and
    /// flags untouched.
    /// </summary>
    private void VideoContinue(int index, bool crashed, bool timeOut, bool fuelOver)
    {
        if (Game.Device.Reachability == NetworkReachability.NotReachable)
        {
            return;
        }

        var ads = Game.Find(AdvertManagerName)?.GetComponent<GoogleMobileAdsDemoScript>();
        if (ads is null)
        {
            return;
        }

        if (index < VideoButton.Length && VideoButton[index] is { } button)
        {
            button.Interactable = false;
        }

        Invoke(EnableButton, 5f);
        // The reason flags are static and must be set before the video is requested, replacing
        // those of an earlier press.
        GoogleMobileAdsDemoScript.Crashed = crashed;
        GoogleMobileAdsDemoScript.TimeOut = timeOut;
        GoogleMobileAdsDemoScript.FuelOver = fuelOver;
        ads.Show_R();
    }

    /// <summary>
    /// Must run before the scene load, while the follow camera can still be found. The listener
    /// then sits on the persistent object, and the siren does not play on into the next scene.
    /// </summary>
    private void ListenerBackToSoundPlayer()
    {
        var forSound = Game.Find(SoundPlayerName);
        if (forSound is null)
        {
            return;
        }

        MoveListener(from: Game.FindObjectOfType<FollowCamera>()?.GameObject, to: forSound);
        forSound.GetComponent<BGSound>()?.SironStop();
    }

    /// <summary>Sound is heard from one place: moves the audio listener between objects.</summary>
    private void MoveListener(GameObject? from, GameObject? to)
    {
        if (from?.GetComponent<AudioListener>() is { } old)
        {
            Game.Destroy(old);
        }

        // An existing listener is kept, so repeated calls never add a second one.
        if (to is not null && to.GetComponent<AudioListener>() is null)
        {
            to.AddComponent<AudioListener>();
        }
    }
}
