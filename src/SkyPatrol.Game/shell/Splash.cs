using System.Collections;
using System.Globalization;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Storage;
using AnimationPlayer = SkyPatrol.Platform.Animation.Animation;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// The main menu's controller, in the scene "Splash": three panels walked through in order (the
/// splash panel, the car chooser, the mode chooser), the coin labels, the two cars for sale, the
/// sound switch, the rate and exit buttons, the social links and the two promotion posters.
/// Choosing a mode saves the car and the mode and opens the loader. Main thread only.
/// </summary>
public sealed partial class Splash : Behaviour, IMarketingPanel
{
    /// <summary>Saved coin total.</summary>
    public const string MoneyKey = "PoliceTotal_Money";

    /// <summary>First-run marker of the menu: 0 until the sound default is set, then 100.</summary>
    public const string FirstRunKey = "Zombie";

    /// <summary>The loader scene a mode button opens.</summary>
    public const string LoaderScene = "Loading";

    /// <summary>The gameplay scene the loader is told to open.</summary>
    public const string GameplayScene = "Main";

    private static Splash? current;

    /// <summary>Plays the clip "Splash" (the splash panel's motion).</summary>
    public AnimationPlayer? SplashAnim;

    /// <summary>Plays the clip "ChooseCar".</summary>
    public AnimationPlayer? ChooseCarAnim;

    /// <summary>Plays the clip "ChooseMode".</summary>
    public AnimationPlayer? ChooseModeAnim;

    /// <summary>Every label that shows the coin total.</summary>
    public Text[] CoinTxt = [];

    /// <summary>The car chooser panel.</summary>
    public GameObject? ChooseCar;

    /// <summary>The splash (title) panel with the play, sound, rate, exit and social buttons.</summary>
    public GameObject? Splash_alert;

    /// <summary>The mode chooser panel.</summary>
    public GameObject? ChooseMode;

    /// <summary>The sound button's icon.</summary>
    public Image? Sound_Icon_Image;

    public Picture? Sound_Icon_On;

    public Picture? Sound_Icon_off;

    /// <summary>One display model per car; the index is the car number.</summary>
    public GameObject[] Cars = [];

    /// <summary>Index into <see cref="Cars"/> of the car on show; 0 when the scene starts.</summary>
    public int current_Car;

    /// <summary>Shows the price of the car on show.</summary>
    public Text? Car_Price;

    /// <summary>The lock overlay, active while the car on show is locked.</summary>
    public GameObject? Lock;

    /// <summary>The price shown for each car (only the label; the unlock costs are <see cref="Car1Price"/> and <see cref="Car2Price"/>).</summary>
    public int[] Car_Prc = [];

    /// <summary>The picture inside the marketing panel (written by the poster feed).</summary>
    public Image? posterImage;

    /// <summary>The marketing poster panel.</summary>
    public GameObject? marketingPanel;

    /// <summary>The more-games poster button, inactive until a poster is ready.</summary>
    public GameObject? moreGamePoster;

    /// <summary>The picture on the more-games poster.</summary>
    public Image? moreGameImg;

    /// <summary>A line over the lock card: how many coins the car on show still needs.</summary>
    public Text? CarNote;

    /// <summary>The note's backing, shown while the note says something.</summary>
    public GameObject? CarNotePanel;

    /// <summary>The quit question, over the whole menu.</summary>
    public GameObject? QuitPanel;

    /// <summary>Store link of the game on the more-games poster; empty until the poster is shown.</summary>
    public string url = string.Empty;

    /// <summary>The menu of the loaded menu scene; null once that scene has been unloaded.</summary>
    public static Splash? instance => current is { IsDestroyed: false } s ? s : null;

    internal static void ResetStatics() => current = null;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Start()
    {
        // A level may have left the game paused.
        Game.Time.TimeScale = 1f;
        WriteCoins();

        var store = Game.Store;
        if (store.GetInt(FirstRunKey) == 0)
        {
            store.SetAll(SavedValue.Of(BGSound.SoundKey, 1), SavedValue.Of(FirstRunKey, 100));
        }

        Sound_Chack();
        StartRoutine(nameof(AddDisplay), AddDisplay());
        StartPromotions();
    }

    /// <summary>0.2 s after the menu starts, the bottom banner.</summary>
    public IEnumerator AddDisplay()
    {
        yield return new WaitForSeconds(0.2f);
        GoogleMobileAdsDemoScript.Instance?.ShowB();
    }

    /// <summary>Applies the saved sound switch: 1 shows the on icon and starts the music, 0 the off icon and stops it, anything else changes nothing.</summary>
    public void Sound_Chack()
    {
        switch (Game.Store.GetInt(BGSound.SoundKey))
        {
            case 1:
                ShowSoundIcon(Sound_Icon_On);
                MusicOn();
                break;
            case 0:
                ShowSoundIcon(Sound_Icon_off);
                SoundPlayer?.BGStop();
                break;
        }
    }

    /// <summary>Flips the sound switch (no click sound here).</summary>
    public void BT_Sound_Click()
    {
        var store = Game.Store;
        switch (store.GetInt(BGSound.SoundKey))
        {
            case 1:
                store.SetInt(BGSound.SoundKey, 0);
                ShowSoundIcon(Sound_Icon_off);
                SoundPlayer?.BGStop();
                break;
            case 0:
                store.SetInt(BGSound.SoundKey, 1);
                ShowSoundIcon(Sound_Icon_On);
                MusicOn();
                break;
        }
    }

    /// <summary>The click effect, through the sound player (silent while the sound is off).</summary>
    public void BTSound() => SoundPlayer?.BTEffect();

    public void BT_RateUs_Click()
    {
        BTSound();
        AdvertManager?.RateUs();
    }

    /// <summary>Asks "Quit Sky Patrol?" first; the game ends only on yes.</summary>
    public void BT_Exit_Click()
    {
        BTSound();
        if (QuitPanel is null)
        {
            QuitYesClick();
            return;
        }

        QuitPanel.SetActive(true);
    }

    /// <summary>Yes to the quit question: the game ends.</summary>
    public void QuitYesClick()
    {
        Game.Device.Quit();
        Game.Quit();
    }

    /// <summary>No to the quit question: back to the menu as it was.</summary>
    public void QuitNoClick()
    {
        BTSound();
        QuitPanel?.SetActive(false);
    }

    /// <summary>The sound player on "ForSound", or null (the call is then skipped).</summary>
    private BGSound? SoundPlayer => Game.Find(BGSound.ObjectName)?.GetComponent<BGSound>();

    /// <summary>The advert manager on "ForAdd", or null (the call is then skipped).</summary>
    private GoogleMobileAdsDemoScript? AdvertManager => Game.Find(GoogleMobileAdsDemoScript.ObjectName)?.GetComponent<GoogleMobileAdsDemoScript>();

    private void MusicOn()
    {
        if (SoundPlayer is { } player)
        {
            player.BGPlay();
            if (player.BackgroundSound is { } music)
            {
                music.Volume = 1f;
            }
        }
    }

    private void ShowSoundIcon(Picture? icon)
    {
        if (Sound_Icon_Image is not null)
        {
            Sound_Icon_Image.Picture = icon;
        }
    }

    private void WriteCoins()
    {
        var total = Game.Store.GetInt(MoneyKey).ToString(CultureInfo.InvariantCulture);
        foreach (var label in CoinTxt)
        {
            if (label is not null)
            {
                label.Value = total;
            }
        }
    }
}
