using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Tests.Shell;

[Collection("Statics")]
public sealed class MenuTests : IDisposable
{
    private readonly ShellGame shell = new();

    public void Dispose() => shell.Dispose();

    private Splash Menu => shell.Menu;

    private Platform.Storage.SavedState Store => shell.Game.Store;

    private BGSound Sound => BGSound.Instance!;

    /// <summary>
    /// Presses and releases a key over two frames; returns whether the click effect sounded on the
    /// frame of the press (the click is 30 ms long, so it has ended by the second frame).
    /// </summary>
    private bool Press(Key key)
    {
        shell.Game.Input.SetKey(key, true);
        shell.Host.Step();
        var clicked = Sound.BTSound!.IsPlaying;
        shell.Game.Input.SetKey(key, false);
        shell.Host.Step();
        return clicked;
    }

    /// <summary>A later run: the first install is behind us, car 0 is owned and the coins are the player's.</summary>
    private void LaterRun(int coins)
    {
        Store.SetInt("FirstTimeInstall", 123456);
        Store.SetInt("PoliceLock0", 1);
        Store.SetInt("PoliceTotal_Money", coins);
    }

    /// <summary>Opens the menu and walks to the car chooser.</summary>
    private void OpenCarChooser()
    {
        shell.Open("Splash");
        Menu.BT_Play_Click();
        shell.Host.StepSeconds(0.6f);
        Assert.True(Menu.ChooseCar!.ActiveSelf);
    }

    [Theory]
    // first-run marker, saved switch → switch after start, music playing, icon on
    [InlineData(0, 0, 1, true, true)] // first start after install: sound on
    [InlineData(100, 1, 1, true, true)]
    [InlineData(100, 0, 0, false, false)] // a later start keeps the player's sound off
    public void TheMenuSetsTheSoundDefaultOnlyOnItsFirstStart(int marker, int saved, int expected, bool music, bool iconOn)
    {
        Store.SetInt("Zombie", marker);
        Store.SetInt("Flying_Game_Sound", saved);
        shell.Open("Splash");

        Assert.Equal(expected, Store.GetInt("Flying_Game_Sound"));
        Assert.Equal(100, Store.GetInt("Zombie"));
        Assert.Equal(music, Sound.BackgroundSound!.IsPlaying);
        Assert.Same(iconOn ? Menu.Sound_Icon_On : Menu.Sound_Icon_off, Menu.Sound_Icon_Image!.Picture);
    }

    [Fact]
    public void TheSoundButtonFlipsTheSwitchTheIconAndTheMusicWithoutAClick()
    {
        shell.Open("Splash");
        Assert.False(Press(Key.S), "switching the sound off plays no click");
        Assert.Equal(0, Store.GetInt("Flying_Game_Sound"));
        Assert.False(Sound.BackgroundSound!.IsPlaying);
        Assert.Same(Menu.Sound_Icon_off, Menu.Sound_Icon_Image!.Picture);

        Assert.False(Press(Key.S), "switching the sound on plays no click either");
        Assert.Equal(1, Store.GetInt("Flying_Game_Sound"));
        Assert.True(Sound.BackgroundSound.IsPlaying);
        Assert.Equal(1f, Sound.BackgroundSound.Volume);
        Assert.Same(Menu.Sound_Icon_On, Menu.Sound_Icon_Image.Picture);
    }

    [Fact]
    public void ThePanelsFollowEachOtherAndEnterEscWalkThem()
    {
        shell.Open("Splash");
        Assert.True(Menu.Splash_alert!.ActiveSelf);
        Assert.False(Menu.ChooseCar!.ActiveSelf);
        Assert.False(Menu.ChooseMode!.ActiveSelf);

        Assert.True(Press(Key.Enter), "play clicks");
        shell.Host.StepSeconds(0.5f);
        Assert.True(Menu.Splash_alert.ActiveSelf, "the splash panel stays for 0.55 s");
        shell.Host.StepSeconds(0.1f);
        Assert.False(Menu.Splash_alert.ActiveSelf);
        Assert.True(Menu.ChooseCar.ActiveSelf);
        Assert.Equal(0, Store.GetInt("UserCar"));

        Assert.True(Press(Key.Enter), "next clicks");
        shell.Host.StepSeconds(0.55f);
        Assert.True(Menu.ChooseMode.ActiveSelf);
        Assert.False(Menu.ChooseCar.ActiveSelf);

        Assert.True(Press(Key.Escape), "back clicks");
        shell.Host.StepSeconds(0.55f);
        Assert.True(Menu.ChooseCar.ActiveSelf);
        Assert.False(Menu.ChooseMode.ActiveSelf);

        // Back to the splash panel asks for an interstitial; the one loaded at the start shows at once
        // and holds the game (and the panel switch) until it is closed.
        Assert.True(Press(Key.Escape), "back clicks");
        var ads = AdNetwork.Of(shell.Game);
        Assert.Equal(AdOverlayKind.Interstitial, ads.Overlay?.Kind);
        shell.Host.StepSeconds(1f);
        Assert.True(Menu.ChooseCar.ActiveSelf, "the switch waits while the advert is on screen");
        shell.Host.StepUntil(() => ads.Overlay!.CanClose, 600, "the advert's close button");
        Assert.True(ads.TryCloseOverlay());
        shell.Host.StepSeconds(0.55f);
        Assert.True(Menu.Splash_alert.ActiveSelf);
        Assert.False(Menu.ChooseCar.ActiveSelf);
    }

    [Fact]
    public void TwoTapsOnPlayWithinTheDelaySwitchThePanelsOnce()
    {
        shell.Open("Splash");
        Menu.BT_Play_Click();
        shell.Host.StepSeconds(0.2f);
        Menu.BT_Play_Click();
        shell.Host.StepSeconds(0.4f);

        Assert.True(Menu.ChooseCar!.ActiveSelf);
        Assert.False(Menu.IsInvoking(nameof(Splash.DisableSplash)), "the first switch cancels the second");
    }

    [Fact]
    public void LeftAndRightWrapAroundTheCarsAndALockedCarIsStillSavedButNotConfirmed()
    {
        OpenCarChooser();
        Press(Key.Left);
        Assert.Equal(2, Menu.current_Car);
        Assert.True(Menu.Cars[2].ActiveSelf);
        Assert.False(Menu.Cars[0].ActiveSelf);
        Assert.Equal(2, Store.GetInt("UserCar"));
        Assert.True(Menu.Lock!.ActiveSelf);
        Assert.Equal("1500", Menu.Car_Price!.Value);

        Press(Key.Right);
        Assert.Equal(0, Menu.current_Car);
        Assert.False(Menu.Lock.ActiveSelf, "car 0 is owned from the first install");

        Press(Key.Right);
        Assert.Equal("500", Menu.Car_Price.Value);
        Menu.Choose_Car_Next_Click();
        shell.Host.StepSeconds(0.6f);
        Assert.True(Menu.ChooseCar!.ActiveSelf, "a locked car cannot be confirmed");
        Assert.False(Menu.ChooseMode!.ActiveSelf);
    }

    [Fact]
    public void TheShowroomTurnsTheThreePlayableCarsDrawnFromTheirTemplatesWithNothingOfTheirDriving()
    {
        // The car writes 0 here when its driving component wakes.
        Store.SetInt("plane", 7);
        OpenCarChooser();
        Assert.Equal(3, Menu.Cars.Length);
        for (var i = 0; i < Menu.Cars.Length; i++)
        {
            // The template's meshes are built once per game and shared: a display copy draws the very same ones.
            GameObject playable;
            using (shell.Game.Build())
            {
                playable = shell.Game.Templates.Load("Police_Car_" + i)!.Build(shell.Game);
                playable.SetActive(false);
            }

            var expected = Meshes(playable);
            shell.Game.Destroy(playable);
            Assert.Equal(expected, Meshes(Menu.Cars[i]));
            Assert.Contains(expected, m => m.Name.Contains("Body", StringComparison.Ordinal));
            Assert.Equal("Turntable", Menu.Cars[i].Transform.Parent!.GameObject.Name);
        }

        Assert.Empty(shell.Game.FindObjectsOfType<Rigidbody>(includeInactive: true));
        Assert.Empty(shell.Game.FindObjectsOfType<CarController>(includeInactive: true));
        Assert.Equal(7, Store.GetInt("plane"));

        // The car on show turns with the turntable.
        var turntable = Menu.Cars[0].Transform.Parent!;
        var before = turntable.LocalRotation;
        shell.Host.StepSeconds(1f);
        Assert.NotEqual(before, turntable.LocalRotation);
    }

    private static List<Mesh> Meshes(GameObject root) =>
        [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh!).OrderBy(m => m.Name, StringComparer.Ordinal).ThenBy(m => m.GetHashCode())];

    [Theory]
    // car, coins → unlocked, coins after
    [InlineData(1, 500, true, 0)]
    [InlineData(1, 499, false, 499)]
    [InlineData(2, 1500, true, 0)]
    [InlineData(2, 1499, false, 1499)]
    [InlineData(2, 2000, true, 500)]
    [InlineData(0, 5000, false, 5000)]
    public void UnlockingACarCostsItsPriceAndNeverTakesTheCoinsBelowZero(int car, int coins, bool unlocked, int left)
    {
        LaterRun(coins);
        OpenCarChooser();
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.CoinTxt[0].Value);
        for (var i = 0; i < car; i++)
        {
            Menu.RightClick();
        }

        shell.Host.StepSeconds(0.1f);

        var transactions = Store.CommittedTransactions;
        Assert.False(Press(Key.U), "unlocking plays no click");

        // The lowered total and the lock flag are one change ("UserCar" follows on its own).
        Assert.Equal(unlocked ? 2 : 0, Store.CommittedTransactions - transactions);
        Assert.Equal(left, Store.GetInt("PoliceTotal_Money"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.CoinTxt[0].Value);
        Assert.Equal(car == 0 || unlocked ? 1 : 0, Store.GetInt("PoliceLock" + car));
        Assert.Equal(!(car == 0 || unlocked), Menu.Lock!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.T, 1)]
    [InlineData(Key.F, 2)]
    public void AModeButtonSavesTheModeAndTheGameplaySceneAndOpensTheLoader(Key key, int mode)
    {
        OpenCarChooser();
        Press(Key.Enter);
        shell.Host.StepSeconds(0.55f);
        Press(key);

        Assert.Equal(mode, Store.GetInt("Mode"));
        Assert.Equal("Main", Store.GetString("SceneName"));
        Assert.Equal("Loading", shell.SceneName);
        Assert.Null(Splash.instance);
    }

    [Fact]
    public void TheMenuUnpausesTheGameAndExitAsksToQuit()
    {
        shell.Game.Time.TimeScale = 0f;
        shell.Open("Splash");
        Assert.Equal(1f, shell.Game.Time.TimeScale);

        // EXIT asks first: Esc says no and the menu is as it was; Enter on the question says yes,
        // and does not also press PLAY behind it.
        Press(Key.Q);
        Assert.False(shell.Game.QuitRequested, "EXIT quit without asking");
        Assert.True(Menu.QuitPanel!.ActiveSelf);
        Assert.Equal("Quit Sky Patrol?", Menu.QuitPanel.Transform.FindDeep("Question")!.GameObject.GetComponent<Platform.Interface.Text>()!.Value);
        Press(Key.Escape);
        Assert.False(Menu.QuitPanel.ActiveSelf);
        Assert.False(shell.Game.QuitRequested);

        Press(Key.Q);
        Press(Key.Enter);
        Assert.True(shell.Game.QuitRequested);
        Assert.True(shell.Device.QuitRequested);
        Assert.True(Menu.Splash_alert!.ActiveSelf, "PLAY was pressed behind the question");
        shell.Host.StepSeconds(0.6f);
        Assert.False(Menu.ChooseCar!.ActiveSelf, "PLAY was pressed behind the question");
    }
}
