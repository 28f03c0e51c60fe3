/*
 * Lets RandomInput play the real menu and level without a window. Menu builds a host whose network
 * addresses refuse connections and whose link launcher only records. Each frame calls Apply to set
 * the input and then Step to run the game on it. The game keeps static state, so the tests call
 * GameStatics.ResetAll at their end, and the class is in the Statics collection, whose classes do
 * not run at the same time as each other.
 */
using System.Text;
using SkyPatrol.Desktop.Input;
using SkyPatrol.Game;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Tests.Hosting;

/// <summary>The restless player of the robustness runs, on the real menu and level, headless.</summary>
[Collection("Statics")]
public sealed class RandomInputTests
{
    /// <summary>The menu with every remote address refused at once, links recorded instead of opened.</summary>
    private static (TestGame Host, RecordingLinkLauncher Links) Menu(int seed = 5)
    {
        var log = new GameLog();
        var links = new RecordingLinkLauncher();
        var host = new TestGame(new GameOptions { Log = log, RandomSeed = seed, Device = new DeviceServices(log, launcher: links) });
        var refused = LoopbackServer.RefusedAddress();
        // These services are set before the splash scene loads, so the scenes find the refused
        // addresses from the start.
        host.Game.Services.Set(new ShellSettings { ProbeAddress = refused });
        host.Game.Services.Set(new SheetFeedOptions { Host = refused });
        host.Game.Services.Set(new AdvertSettings { PosterFeedUrl = refused + "/feed" });
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(SplashScene.Name);
        host.Step();
        return (host, links);
    }

    [Fact]
    public void LongPlayFromTheMenuNeverQuitsTheGameNorOpensALinkAndReachesTheLevel()
    {
        var (host, links) = Menu();
        using var _ = host;
        var random = new RandomInput(TimeSpan.FromHours(1), seed: 3);
        var scenes = new HashSet<string>();
        for (var i = 0; i < 12_000; i++)
        {
            // The span of an hour is meant to outlast the 12,000 frames, so Apply must report true
            // on each one.
            Assert.True(random.Apply(host.Game));
            host.Step();
            scenes.Add(host.Game.Scenes.Active.Name);
        }

        Assert.False(host.Game.QuitRequested, "a random press reached the exit button");
        Assert.Empty(links.Opened);
        // Gives the two checks above their weight: without it they would also pass if the player
        // never came near such a button.
        Assert.True(random.LeftAloneCount > 0, "the exit and link buttons were in reach and left alone");
        Assert.Contains(LevelScene.Name, scenes);
        Assert.True(random.Clicks > 100 && random.KeyPresses > 100, random.Summary());
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Level == LogLevel.Error);
        GameStatics.ResetAll();
    }

    [Fact]
    public void TheSameSeedPlaysTheSameInputAndAnotherSeedDoesNot()
    {
        // Writes one line a frame with the mouse position, the left button, the keys held and the
        // left stick. The game's own seed is the same in each call, so only the player's seed can
        // make the traces differ.
        string Trace(int seed)
        {
            var (host, _) = Menu();
            using var __ = host;
            var random = new RandomInput(TimeSpan.FromHours(1), seed);
            var trace = new StringBuilder();
            for (var i = 0; i < 900; i++)
            {
                // The input is recorded after Apply and before Step, so the trace holds what the
                // game is about to see.
                random.Apply(host.Game);
                var input = host.Game.Input;
                trace.Append(input.MousePosition).Append(input.IsMouseDown(MouseButton.Left) ? 'M' : '-');
                foreach (var k in Enum.GetValues<Key>())
                {
                    trace.Append(input.IsKeyDown(k) ? k.ToString() : string.Empty);
                }

                trace.Append(input.GetGamepadAxis(GamepadAxis.LeftX)).Append('\n');
                host.Step();
            }

            // Without this reset the next trace would start from the statics this one left, and
            // equal seeds could drift apart.
            GameStatics.ResetAll();
            return trace.ToString();
        }

        var first = Trace(8);
        Assert.Equal(first, Trace(8));
        Assert.NotEqual(first, Trace(9));
    }

    [Fact]
    public void OnceTheSpanIsOverItLetsGoOfEverythingAndSaysSo()
    {
        var (host, _) = Menu();
        using var _ = host;
        // Pressed by the test and not by the random player, so the release below covers keys it
        // never touched itself.
        host.Game.Input.SetKey(Key.W, true);

        // A zero span is already over at the first Apply, which therefore returns false and counts
        // no frame.
        var random = new RandomInput(TimeSpan.Zero, seed: 1);

        Assert.False(random.Apply(host.Game));
        Assert.False(host.Game.Input.IsKeyDown(Key.W));
        Assert.Equal(0, random.Frames);
        GameStatics.ResetAll();
    }
}
