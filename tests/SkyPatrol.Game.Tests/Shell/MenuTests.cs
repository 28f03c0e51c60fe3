using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Shell;

[Collection("Statics")]
public sealed class MenuTests : IDisposable
{
    private readonly ShellGame shell = new();

    public void Dispose() => shell.Dispose();

    private Splash Menu => shell.Menu;

    private Platform.Storage.SavedState Store => shell.Game.Store;

    private BGSound Sound => BGSound.Instance!;

    private void Press(Key key)
    {
        shell.Game.Input.SetKey(key, true);
        shell.Host.Step();
        shell.Game.Input.SetKey(key, false);
        shell.Host.Step();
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
        Press(Key.S);
        Assert.Equal(0, Store.GetInt("Flying_Game_Sound"));
        Assert.False(Sound.BackgroundSound!.IsPlaying);
        Assert.Same(Menu.Sound_Icon_off, Menu.Sound_Icon_Image!.Picture);
        Assert.False(Sound.BTSound!.IsPlaying, "the sound button plays no click");

        Press(Key.S);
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

        Press(Key.Enter);
        Assert.True(Sound.BTSound!.IsPlaying, "play clicks");
        shell.Host.StepSeconds(0.5f);
        Assert.True(Menu.Splash_alert.ActiveSelf, "the splash panel stays for 0.55 s");
        shell.Host.StepSeconds(0.1f);
        Assert.False(Menu.Splash_alert.ActiveSelf);
        Assert.True(Menu.ChooseCar.ActiveSelf);
        Assert.Equal(0, Store.GetInt("UserCar"));

        Press(Key.Enter);
        shell.Host.StepSeconds(0.55f);
        Assert.True(Menu.ChooseMode.ActiveSelf);
        Assert.False(Menu.ChooseCar.ActiveSelf);

        Press(Key.Escape);
        shell.Host.StepSeconds(0.55f);
        Assert.True(Menu.ChooseCar.ActiveSelf);

        Press(Key.Escape);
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
        Store.SetInt("PoliceTotal_Money", coins);
        OpenCarChooser();
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.CoinTxt[0].Value);
        for (var i = 0; i < car; i++)
        {
            Menu.RightClick();
        }

        Press(Key.U);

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

        Press(Key.Q);
        Assert.True(shell.Game.QuitRequested);
        Assert.True(shell.Device.QuitRequested);
    }
}
