/*
 * Plays animation clips on a small object tree and checks the pose they leave behind: end,
 * direction, looping, time scale and switching. The tests other than the curve one take a host,
 * player and wing from Fixture, call Play, step frames of 0.1 s and read the wing's local
 * transform. The clip is linear and 1 s long, so a frame at speed 1 moves the wing by 1 along x
 * and turns it by 9 degrees, and expected values follow from the step count. Each test disposes
 * the host it was given.
 */
using System.Numerics;
using SkyPatrol.Platform.Animation;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Tests.Animation;

public class AnimationPlaybackTests
{
    private const string Wings = "Take 001";

    /// <summary>A car with a wing child that the clip swings out along x from 0 to 10 and turns by 90 degrees over 1 s.</summary>
    private static (TestGame Host, Platform.Animation.Animation Player, Transform Wing) Fixture()
    {
        var host = new TestGame(frameTime: 0.1f);
        var car = host.Game.CreateObject("Police_Car_0");
        var body = host.Game.CreateObject("Body", car.Transform);
        var wing = host.Game.CreateObject("Wing", body.Transform);
        var player = car.AddComponent<Platform.Animation.Animation>();
        // The curve path is relative to the car that carries the player, so the object names and
        // nesting above must match "Body/Wing".
        var clip = new AnimationClip(Wings)
            .AddLinear("Body/Wing", AnimatedProperty.Position, Vector3.Zero, new Vector3(10f, 0f, 0f), 1f)
            .AddLinear("Body/Wing", AnimatedProperty.Rotation, Vector3.Zero, new Vector3(0f, 0f, 90f), 1f);
        player.AddClip(clip);
        // This frame passes before a test starts the clip, so step counts run from Play: five
        // steps later the clip is at 0.5 s.
        host.Step();
        return (host, player, wing.Transform);
    }

    [Fact]
    public void ForwardsRunsToTheEndLeavesTheEndPoseAndStops()
    {
        var (host, player, wing) = Fixture();
        using var _ = host;
        player.Play(Wings);
        host.Step(5);
        Assert.Equal(5f, wing.LocalPosition.X, 3);
        Assert.Equal(45f, wing.LocalEulerAngles.Z, 2);
        Assert.True(player.IsClipPlaying(Wings));

        // Eleven steps make 1.1 s, past the end: the wing keeps its pose at x 10 while the state's
        // time goes back to 0.
        host.Step(6);
        Assert.Equal(10f, wing.LocalPosition.X, 4);
        Assert.False(player.IsClipPlaying(Wings));
        Assert.Equal(0f, player[Wings]!.Time);
    }

    [Fact]
    public void AClipStartedAfterThePlaybackStepShowsItsStartPoseInThatFrame()
    {
        // A panel at rest at x 4 whose show clip starts from a delayed call, after this frame's playback.
        var (host, player, wing) = Fixture();
        using var _ = host;
        wing.LocalPosition = new Vector3(4f, 0f, 0f);
        var starter = host.Game.CreateObject("Starter").AddComponent<Starter>();
        starter.Begin = () => player.Play(Wings);
        // A delay of 0.05 s falls due inside the next 0.1 s frame.
        starter.Invoke(starter.Run, 0.05f);
        var seen = host.Game.CreateObject("Seen").AddComponent<PoseAfterFrame>();
        seen.Wing = wing;

        // If the start pose waited for the following frame's playback, the probe would still read
        // x 4 here.
        host.Step();

        Assert.True(player.IsClipPlaying(Wings));
        Assert.Equal(0f, seen.X, 4);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Begin;

        public void Run() => Begin?.Invoke();
    }

    /// <summary>The wing's x as the frame's after-frame calls see it, just before drawing.</summary>
    private sealed class PoseAfterFrame : Behaviour
    {
        public Transform? Wing;

        public float X;

        protected internal override void LateUpdate() => X = Wing!.LocalPosition.X;
    }

    [Fact]
    public void BackwardsFromTheEndRunsToZeroAndStops()
    {
        var (host, player, wing) = Fixture();
        using var _ = host;
        player.Play(Wings);
        host.Step(12);
        Assert.Equal(10f, wing.LocalPosition.X, 4);

        var state = player[Wings]!;
        state.Speed = -1f;
        // Finishing forwards put the time back to 0, so it must be set to the end by hand; from 0
        // a backward run would stop at once. Play keeps the time set here, and three steps then
        // give 0.7 s, x 7.
        state.Time = state.Length;
        player.Play(Wings);
        host.Step(3);
        Assert.Equal(7f, wing.LocalPosition.X, 3);
        Assert.True(state.IsPlaying);

        // Eight more steps would reach -0.1 s; the pose is held at time 0, so the comparisons
        // below can be exact.
        host.Step(8);
        Assert.Equal(0f, wing.LocalPosition.X);
        Assert.Equal(Quaternion.Identity, wing.LocalRotation);
        Assert.False(state.IsPlaying);
    }

    [Fact]
    public void BackwardsFromZeroEndsAtOnceInTheStartPose()
    {
        var (host, player, wing) = Fixture();
        using var _ = host;
        // Moved off the start pose, so that x 0 afterwards shows the pose was written even though
        // the clip ended at once.
        wing.LocalPosition = new Vector3(3f, 0f, 0f);
        player[Wings]!.Speed = -1f;
        player.Play(Wings);
        host.Step();

        Assert.False(player.IsClipPlaying(Wings));
        Assert.Equal(0f, wing.LocalPosition.X);
    }

    [Fact]
    public void PlaybackFollowsScaledTime()
    {
        var (host, player, wing) = Fixture();
        using var _ = host;
        host.Game.Time.TimeScale = 0f;
        player.Play(Wings);
        host.Step(5);
        Assert.Equal(0f, player[Wings]!.Time);

        host.Game.Time.TimeScale = 0.5f;
        // Four frames of 0.1 s at half speed are 0.2 s of the clip, hence x 2.
        host.Step(4);
        Assert.Equal(2f, wing.LocalPosition.X, 3);
    }

    [Fact]
    public void LoopingClipWrapsAround()
    {
        var (host, player, wing) = Fixture();
        using var _ = host;
        player[Wings]!.WrapMode = AnimationWrapMode.Loop;
        player.Play(Wings);
        // 1.3 s into a 1 s clip wraps to 0.3 s, hence x 3.
        host.Step(13);

        Assert.True(player.IsClipPlaying(Wings));
        Assert.Equal(3f, wing.LocalPosition.X, 3);
    }

    [Fact]
    public void PlayingOneClipStopsTheOthersAndUnknownNamesAreRefused()
    {
        var (host, player, _) = Fixture();
        using var __ = host;
        player.AddClip(new AnimationClip("Splash").AddLinear("", AnimatedProperty.Scale, Vector3.Zero, Vector3.One, 0.5f));
        player.Play(Wings);
        // No frame is stepped between the two calls, so Play itself must stop the other clip.
        player.Play("Splash");

        Assert.False(player.IsClipPlaying(Wings));
        Assert.True(player.IsClipPlaying("Splash"));
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void CurveHoldsEndValuesOutsideItsKeys()
    {
        // The keys are given latest first, so the curve has to order them by time; 0.75 then lies
        // halfway between 0.5 and 1 and gives 0.5 on each axis.
        var curve = new TransformCurve("", AnimatedProperty.Position, [new Keyframe(1f, Vector3.One), new Keyframe(0.5f, Vector3.Zero)]);
        Assert.Equal(Vector3.Zero, curve.Evaluate(-1f));
        Assert.Equal(new Vector3(0.5f), curve.Evaluate(0.75f));
        Assert.Equal(Vector3.One, curve.Evaluate(3f));
    }
}
