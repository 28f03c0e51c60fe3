/*
 * Drives the menu with simulated keys and stepped frames, then reads back the text it shows the
 * player. The car tests seed the store, open "Splash", call the play handler and step until the
 * car chooser is up before they send an arrow key. The link test needs no chooser: it asks the
 * device to open a refused address and follows the overlay's toast until it goes. xunit builds the
 * class anew for each case, so no case sees another's ShellGame.
 */
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>What the menu says back: the coins a locked car needs, and a link that would not open.</summary>
[Collection("Statics")]
public sealed class MenuFeedbackTests : IDisposable
{
    private readonly ShellGame shell = new();

    public void Dispose() => shell.Dispose();

    private Splash Menu => shell.Menu;

    /// <summary>
    /// Gives the key one frame down and one frame up, so that a second press of the same key starts
    /// from a released state.
    /// </summary>
    private void Press(Key key)
    {
        shell.Game.Input.SetKey(key, true);
        shell.Host.Step();
        shell.Game.Input.SetKey(key, false);
        shell.Host.Step();
    }

    /// <summary>
    /// The number said is the price less the coins held: with 0 coins it is the full price, and car
    /// 2 at 1499 of 1500 leaves 1.
    /// </summary>
    [Theory]
    // columns: car on show, coins, what UNLOCK (U) and NEXT (Enter) say
    [InlineData(1, 0, "Need 500 more coins · each checkpoint pays 1")]
    [InlineData(1, 499, "Need 1 more coins · each checkpoint pays 1")]
    [InlineData(2, 0, "Need 1500 more coins · each checkpoint pays 1")]
    [InlineData(2, 1499, "Need 1 more coins · each checkpoint pays 1")]
    public void UnlockAndNextOnALockedCarSayHowManyCoinsItNeeds(int car, int coins, string said)
    {
        shell.Game.Store.SetInt("FirstTimeInstall", 123456);
        shell.Game.Store.SetInt("PoliceLock0", 1);
        shell.Game.Store.SetInt("PoliceTotal_Money", coins);
        shell.Open("Splash");
        Menu.BT_Play_Click();
        // Outlasts the 0.55 s for which the splash panel stays after PLAY.
        shell.Host.StepSeconds(0.6f);
        for (var i = 0; i < car; i++)
        {
            Press(Key.Right);
        }

        Assert.Equal(string.Empty, Menu.CarNote!.Value);
        Press(Key.U);
        Assert.Equal(said, Menu.CarNote.Value);
        Assert.Equal(coins, shell.Game.Store.GetInt("PoliceTotal_Money"));

        // Another car clears the note; NEXT on this one says it again and stays on the chooser.
        Press(Key.Left);
        Assert.Equal(string.Empty, Menu.CarNote.Value);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(said, Menu.CarNote.Value);
        // Long enough for a panel switch to have finished, had NEXT started one.
        shell.Host.StepSeconds(0.6f);
        Assert.True(Menu.ChooseCar!.ActiveSelf, "NEXT left the locked car");
    }

    [Fact]
    public void NextOnALockedCarThePlayerCanAffordSaysToUnlockItFirst()
    {
        shell.Game.Store.SetInt("FirstTimeInstall", 123456);
        shell.Game.Store.SetInt("PoliceLock0", 1);
        // Covers car 1's price of 500, so there is no shortfall to name.
        shell.Game.Store.SetInt("PoliceTotal_Money", 800);
        shell.Open("Splash");
        Menu.BT_Play_Click();
        shell.Host.StepSeconds(0.6f);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal("Unlock this car first (UNLOCK)", Menu.CarNote!.Value);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void ALinkThatCannotOpenIsSaidOnScreenForAMoment(string link)
    {
        shell.Open("Splash");
        var overlay = OptionsOverlay.Of(shell.Game)!;
        Assert.False(overlay.Toast!.GameObject.ActiveInHierarchy);

        Assert.False(shell.Game.Device.OpenUrl(link));
        shell.Host.Step();
        Assert.True(overlay.Toast.GameObject.ActiveInHierarchy);
        Assert.Equal(OptionsOverlay.LinkFailedText, overlay.Toast.Value);
        Assert.Empty(shell.Links.Opened);

        // The extra 0.2 s keeps frame rounding from deciding the result.
        shell.Host.StepSeconds(OptionsOverlay.ToastSeconds + 0.2f);
        Assert.False(overlay.Toast.GameObject.ActiveInHierarchy, "the note stays only for a moment");
    }
}
