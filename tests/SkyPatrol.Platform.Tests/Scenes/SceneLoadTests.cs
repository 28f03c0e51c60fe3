/*
 * Checks when a scene change takes effect, in what order the old scene goes and the new one is
 * built, and how templates are instantiated. NewHost registers two scenes whose Recorder
 * components write to a list shared with the test, as entries of label, callback and frame number.
 * The order of that list is the evidence, so WarmingRenderer writes its render and warm entries to
 * the same one. LoadNow builds at once, Load waits for the next frame, and LoadInBackground can be
 * held back through AllowSceneActivation.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Tests.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Registers the scenes without loading either, so a test has to load one itself. "Two" takes
    /// five background frames and puts its Recorder on a child object.
    /// </summary>
    private static TestGame NewHost(List<string> calls)
    {
        var host = new TestGame();
        host.Game.Scenes.Register("One", g => g.CreateObject("one").AddComponent(new Recorder { Calls = calls, Label = "one" }));
        host.Game.Scenes.Register("Two", g =>
        {
            var root = g.CreateObject("two");
            g.CreateObject("twoChild", root.Transform).AddComponent(new Recorder { Calls = calls, Label = "two" });
        }, backgroundFrames: 5);
        return host;
    }

    [Fact]
    public void ImmediateLoadReplacesTheSceneAtTheStartOfTheNextFrameAndKeepsSurvivors()
    {
        var calls = new List<string>();
        using var host = NewHost(calls);
        host.Game.Scenes.LoadNow("One");
        // Created while "One" is active, so it would go with that scene if it were not marked to
        // survive.
        var keeper = host.Game.CreateObject("keeper");
        host.Game.DontDestroyOnLoad(keeper);
        host.Step();

        host.Game.Scenes.Load("Two");
        // Load only queues the change: the old scene stays whole until the next Step, which is
        // frame 2, as the recorded entries confirm.
        Assert.NotNull(host.Game.Find("one"));
        host.Step();

        Assert.Null(host.Game.Find("one"));
        Assert.NotNull(host.Game.Find("two"));
        Assert.Same(keeper, host.Game.Find("keeper"));
        Assert.Equal("Two", host.Game.Scenes.Active.Name);
        Assert.Contains("one.OnDestroy@2", calls);
        Assert.Contains("two.Awake@2", calls);
        Assert.True(calls.IndexOf("one.OnDestroy@2") < calls.IndexOf("two.Awake@2"));
    }

    [Fact]
    public void BackgroundLoadHoldsActivationAndProgressStaysAtMostPointNine()
    {
        var calls = new List<string>();
        using var host = NewHost(calls);
        host.Game.Scenes.LoadNow("One");
        var load = host.Game.Scenes.LoadInBackground("Two")!;
        load.AllowSceneActivation = false;

        var seen = new List<float>();
        // Thirty frames are far more than the five the load needs, so what holds progress at 0.9
        // is the withheld permission, not unfinished work.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(load.Progress);
        }

        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.False(load.IsDone);
        Assert.NotNull(host.Game.Find("one"));
        // While held, not even Awake may have run in the new scene.
        Assert.DoesNotContain(calls, c => c.StartsWith("two.", StringComparison.Ordinal));

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(host.Game.Find("twoChild"));
        Assert.Contains(calls, c => c.StartsWith("two.Awake", StringComparison.Ordinal));
        Assert.Contains(calls, c => c.StartsWith("two.OnEnable", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadLetThroughDuringAFrameIsBuiltAtItsEndBehindThatFramesPictureAndItsTimeIsNotPlayed()
    {
        var calls = new List<string>();
        using var host = NewHost(calls);
        var renderer = new WarmingRenderer(host.Game, calls);
        host.Game.Renderer = renderer;
        host.Game.Scenes.LoadNow("One");
        var load = host.Game.Scenes.LoadInBackground("Two")!;
        load.AllowSceneActivation = false;
        // Six frames outlast the five of background work, leaving the load waiting for permission
        // alone.
        host.Step(6);

        // The loader lets the scene through from its own update, as the loading screen does when its count ends.
        host.Game.Find("one")!.GetComponent<Recorder>()!.OnUpdate = _ => load.AllowSceneActivation = true;
        host.Step();
        var frame = host.Game.Time.FrameCount;

        Assert.True(load.IsDone);
        Assert.Equal("Two", host.Game.Scenes.Active.Name);
        // The frame that switches scenes still draws the old one, and nothing is drawn after it.
        Assert.Equal($"render One@{frame}", calls.Last(c => c.StartsWith("render", StringComparison.Ordinal)));
        var built = calls.IndexOf($"two.Awake@{frame}");
        Assert.True(built > calls.IndexOf($"render One@{frame}"), "the scene was built before the frame's picture was drawn");
        Assert.Equal($"warm Two@{frame}", calls[^1]);
        // Start carries the same frame number as Awake and follows it. A missing entry would give
        // index -1 and fail here; only Update waits for the next frame.
        Assert.True(calls.IndexOf($"two.Start@{frame}") > built, "the new scene's first-frame calls wait for its first frame");
        Assert.DoesNotContain($"two.Update@{frame}", calls);

        // The building took long: the next frame counts no more than the one before it.
        host.Game.Frame(2f);
        Assert.Equal(host.FrameTime, host.Game.Time.UnscaledDeltaTime);
        Assert.Contains($"two.Update@{frame + 1}", calls);
        Assert.Equal(1, calls.Count(c => c.StartsWith("warm", StringComparison.Ordinal)));
        host.Game.Frame(0.1f);
        Assert.Equal(0.1f, host.Game.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        var calls = new List<string>();
        using var host = NewHost(calls);
        host.Game.Scenes.LoadNow("One");
        host.Game.Scenes.Load("Nowhere");
        Assert.Null(host.Game.Scenes.LoadInBackground("Nowhere"));
        // The step gives a wrongly queued load the chance to act; "One" must survive it.
        host.Step();
        Assert.NotNull(host.Game.Find("one"));
        Assert.True(host.Game.Log.Contains("Nowhere", Log.LogLevel.Error));
    }

    [Fact]
    public void TemplateInstancesAreNamedCloneAndGetCreationCallsAfterTheWholeTreeExists()
    {
        using var host = new TestGame();
        var calls = new List<string>();
        host.Game.Templates.Register("Police_Car_0", g =>
        {
            var root = g.CreateObject("Police_Car_0");
            // The component is added before the wheel, yet its Awake must count one child. That
            // works only if Awake is held back until the template function has finished the tree.
            root.AddComponent(new ChildCounter { Calls = calls });
            g.CreateObject("wheel", root.Transform);
            return root;
        });

        var car = host.Game.Instantiate("Police_Car_0", new Vector3(1, 2, 3), Quaternion.Identity)!;

        Assert.Equal("Police_Car_0(Clone)", car.Name);
        Assert.Equal(new Vector3(1, 2, 3), car.Transform.Position);
        Assert.Equal(["awake children=1"], calls);
        Assert.Null(host.Game.Instantiate("Missing", Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Stands in for the renderer and records the active scene and frame at each call, which shows
    /// whether a picture was drawn before or after the switch.
    /// </summary>
    private sealed class WarmingRenderer(GameInstance game, List<string> calls) : IFrameRenderer, ISceneWarmup
    {
        public void Render(GameInstance g) => calls.Add($"render {g.Scenes.Active.Name}@{game.Time.FrameCount}");

        public void Warm(GameInstance g) => calls.Add($"warm {g.Scenes.Active.Name}@{game.Time.FrameCount}");
    }

    private sealed class ChildCounter : Behaviour
    {
        public List<string> Calls { get; set; } = [];

        protected internal override void Awake() => Calls.Add($"awake children={Transform.ChildCount}");
    }
}
