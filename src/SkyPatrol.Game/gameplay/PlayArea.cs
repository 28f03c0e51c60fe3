using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;
using Transform = SkyPatrol.Platform.Core.Transform;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Runs one level of the gameplay scene, from the object "Main Camera": creates the chosen car,
/// wires the on-screen controls to it, runs the countdown or the fuel gauge, stops play with the
/// time-up, fuel-over and crash panels, grants the continues, and pays the checkpoint coins.
/// </summary>
public partial class PlayArea : Behaviour
{
    /// <summary>Seconds on the countdown at the start of a level and after a time continue.</summary>
    public const float LevelSeconds = 180f;

    /// <summary>Fuel burnt per second of play: a full gauge lasts 200 s.</summary>
    public const float FuelPerSecond = 0.005f;

    // "MM:SS" for every whole second from 0 to a full level's time, indexed by seconds left.
    private static readonly string[] CountdownTexts = BuildCountdownTexts();

    /// <summary>The booster button; the vehicle makes it unavailable during a boost.</summary>
    public Button? booster;

    /// <summary>The vehicle's component; set on the first frame.</summary>
    public DriveMe? DM;

    /// <summary>The vehicle's car controller; set on the first frame.</summary>
    public CarController? CarControl;

    /// <summary>The skies, one of which is chosen at random per level.</summary>
    public SkyMaterial[] skyBox = [];

    public GameObject? mainCanvas;

    public GameObject? pauseAlert;

    public GameObject? Crash;

    public GameObject? timesUpCanvas;

    public GameObject? lowFuleCanvas;

    public GameObject? UnlockCarCanvas;

    /// <summary>Coin count on the unlock offer.</summary>
    public Text? CarCoinTxt;

    /// <summary>Continue-by-video buttons: 0 crash panel, 1 time-up panel, 2 fuel-over panel.</summary>
    public Button?[] VideoButton = new Button?[3];

    /// <summary>The countdown display (time mode).</summary>
    public GameObject? TimesUp;

    /// <summary>The fuel gauge display (fuel mode).</summary>
    public GameObject? FuelTimer;

    /// <summary>One lock icon per car number, on the unlock offer.</summary>
    public Image?[] Car_Lock = [];

    /// <summary>The fuel gauge; its fill amount is the fuel left.</summary>
    public Image? FuelNeedle;

    /// <summary>The countdown as "MM:SS".</summary>
    public Text? timeText;

    /// <summary>Seconds left in time mode.</summary>
    public float timerCounter;

    /// <summary>
    /// Seconds of play: game time from the end of the level's first frame, whose physics ran before any
    /// control was read, however long the load made that frame. Stands still while paused.
    /// </summary>
    public double PlaySeconds { get; private set; }

    private bool firstFramePlayed;

    private TimeSpan TS;
    private int Seconds;
    private int Minutes;

    private int shownMinutes = -1;
    private int shownSeconds = -1;

    /// <summary>Picture of the gear button.</summary>
    public Image? FR;

    /// <summary>Gear last chosen with the gear button: 1 forward, 2 reverse, 0 before the first press.</summary>
    public int GB;

    /// <summary>A line on the unlock offer saying how many coins a car still needs.</summary>
    public Text? OfferNote;

    /// <summary>Coin count on the in-game display.</summary>
    public Text? CoinTxt;

    /// <summary>Play is stopped: countdown and fuel stand still. The scene sets the value a level starts with.</summary>
    public bool GameOver = true;

    /// <summary>The flight joystick, handed to the vehicle.</summary>
    public GameObject? joyStick;

    public Image? planeimg;

    public Image? BoosterImg;

    /// <summary>The flight joystick's knob, handed to the vehicle.</summary>
    public Transform? JoyObject;

    private int Mode;

    /// <summary>The vehicle instance; set on the first frame.</summary>
    public GameObject? Car;

    /// <summary>The game mode read at the start of the level: 1 time, 2 fuel.</summary>
    public int CurrentMode => Mode;

    protected override void Start()
    {
        Game.Services.Get<Replays.ILevelReplay>()?.LevelStarting(this);
        Game.Time.TimeScale = 1f;
        timerCounter = LevelSeconds;

        var carNumber = Game.Store.GetInt(SavedKeys.UserCar);
        Car = Game.Instantiate("Police_Car_" + carNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Car is null)
        {
            Game.Log.Error($"The level has no car template for car {carNumber}.");
        }

        DM = Car?.GetComponent<DriveMe>();
        CarControl = Car?.GetComponent<CarController>();
        if (CarControl is not null)
        {
            CarControl.IndicatorsOn = 3;
        }

        if (DM is not null)
        {
            DM.planeimg = planeimg;
            DM.BoosterImg = BoosterImg;
            DM.joystick = joyStick;
            DM.JoyObject = JoyObject;
        }

        var follow = Game.FindObjectOfType<FollowCamera>();
        if (follow is not null && Car is not null)
        {
            follow.Target = Car.Transform;
        }

        var forSound = Game.Find(SoundPlayerName);
        if (forSound is not null)
        {
            MoveListener(from: forSound, to: follow?.GameObject);
            var sound = forSound.GetComponent<Shell.BGSound>();
            if (sound?.BackgroundSound is { } music)
            {
                music.Volume = 0.5f;
            }

            sound?.SironPlay();
        }

        changeSkyBox();

        pauseAlert?.SetActive(false);
        Crash?.SetActive(false);
        timesUpCanvas?.SetActive(false);
        lowFuleCanvas?.SetActive(false);
        UnlockCarCanvas?.SetActive(false);

        Mode = Game.Store.GetInt(SavedKeys.Mode);
        if (Mode == 2)
        {
            TimesUp?.SetActive(false);
            FuelTimer?.SetActive(true);
        }
        else if (Mode == 1)
        {
            TimesUp?.SetActive(true);
            FuelTimer?.SetActive(false);
        }

        SetCoinTexts(Game.Store.GetInt(SavedKeys.Money));
        Game.Store.SetInt(SavedKeys.FirstTime, 0);
    }

    protected override void Update()
    {
        if (firstFramePlayed)
        {
            PlaySeconds += Game.Time.DeltaTime;
        }

        firstFramePlayed = true;
        // The arrows steer while the display is up; on a panel they move the focus.
        Game.Interface.KeyboardNavigation = mainCanvas is not { ActiveInHierarchy: true };
        if (GameOver)
        {
            return;
        }

        TrackRun();
        if (Mode == 1)
        {
            timerCounter -= Game.Time.DeltaTime;
            TS = TimeSpan.FromMilliseconds(Math.Round(timerCounter * 1000.0));
            Minutes = TS.Minutes;
            Seconds = TS.Seconds;
            ShowCountdown();
            if (timerCounter <= 0f)
            {
                timeUpAlert();
            }
        }
        else if (Mode == 2 && FuelNeedle is not null)
        {
            FuelNeedle.FillAmount = Math.Clamp(FuelNeedle.FillAmount + (Game.Time.DeltaTime * -FuelPerSecond), 0f, 1f);
            if (FuelNeedle.FillAmount <= 0f)
            {
                FuelOver();
            }
        }
    }

    protected override void OnDestroy() => Game.Interface.KeyboardNavigation = true;

    /// <summary>Chooses one of the skies at random for the scene.</summary>
    public void changeSkyBox()
    {
        if (skyBox.Length == 0)
        {
            Game.Log.Warning("The level has no sky to choose from.");
            return;
        }

        Game.Scenes.Active.Render.Sky = skyBox[Game.Random.Next(skyBox.Length)];
    }

    /// <summary>The countdown text changes once a second: set it only then, from texts made once for every second of a level.</summary>
    private void ShowCountdown()
    {
        if (timeText is null || (Minutes == shownMinutes && Seconds == shownSeconds))
        {
            return;
        }

        shownMinutes = Minutes;
        shownSeconds = Seconds;
        var total = (Minutes * 60) + Seconds;
        timeText.Value = Minutes >= 0 && Seconds >= 0 && total < CountdownTexts.Length ? CountdownTexts[total] : CountdownText(Minutes, Seconds);
    }

    private static string[] BuildCountdownTexts()
    {
        var texts = new string[(int)LevelSeconds + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = CountdownText(i / 60, i % 60);
        }

        return texts;
    }

    /// <summary>"MM:SS" with at least two digits each, as the countdown shows it.</summary>
    public static string CountdownText(int minutes, int seconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return minutes.ToString("00", inv) + ":" + seconds.ToString("00", inv);
    }

    private void SetCoinTexts(int total)
    {
        var text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (CoinTxt is not null)
        {
            CoinTxt.Value = text;
        }

        if (CarCoinTxt is not null)
        {
            CarCoinTxt.Value = text;
        }
    }
}
