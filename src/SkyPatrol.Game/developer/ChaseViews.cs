using System.Collections;
using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Developer;

/// <summary>What a chase view puts the level's car into for a screenshot.</summary>
public enum ChaseShot
{
    Rest,
    Speed,
    Trees,
    Flight,
    Stuck,
}

/// <summary>
/// The level with its car put into one situation for a look at the chase camera and the reset
/// offer: <c>--scene ChaseTrees --frames 120 --screenshot trees.png</c>. The car is placed and driven
/// through the level's own components; the camera does the rest. A moment later the game's clock
/// stops, so that a screenshot at any later frame shows the same picture however slowly it draws.
/// </summary>
public sealed class ChaseViews : Behaviour
{
    public static readonly (string Name, ChaseShot Shot)[] Scenes =
    [
        ("ChaseRest", ChaseShot.Rest),
        ("ChaseSpeed", ChaseShot.Speed),
        ("ChaseTrees", ChaseShot.Trees),
        ("ChaseFlight", ChaseShot.Flight),
        ("ChaseStuck", ChaseShot.Stuck),
    ];

    public ChaseShot Shot;

    public PlayArea? Level;

    public static void Register(GameInstance game)
    {
        foreach (var (name, shot) in Scenes)
        {
            game.Scenes.Register(name, g =>
            {
                g.CreateObject("Chase View").AddComponent(new ChaseViews { Shot = shot });
                LevelScene.Build(g);
                g.FindObjectOfType<ChaseViews>()!.Level = g.FindObjectOfType<PlayArea>();
            });
        }
    }

    protected override void Start() => StartRoutine(nameof(Run), Run());

    private IEnumerator Run()
    {
        // The level creates the car on its own first frame, after this one.
        yield return null;
        if (Level?.DM is not { } car || Level.CarControl is not { } control || car.Rigid is not { } body)
        {
            yield break;
        }

        var t = car.Transform;
        var follow = Game.FindObjectOfType<FollowCamera>();
        var settle = 1.5f;
        switch (Shot)
        {
            case ChaseShot.Speed:
                // An empty road ahead: the traffic is taken off it.
                foreach (var traffic in Game.FindObjectsOfType<Traffic.AICarDriving>(includeInactive: true))
                {
                    traffic.GameObject.SetActive(false);
                }

                control.ReadInput = false;
                control.Throttle = 1f;
                body.Velocity = t.Forward * (180f / 3.6f);
                break;
            case ChaseShot.Trees:
                PutBesideATree(car, body, follow);
                break;
            case ChaseShot.Flight:
                control.ReadInput = false;
                car.PlaneTakeClick();
                control.Throttle = 1f;
                while (!car.IsTriger)
                {
                    yield return null;
                }

                control.Throttle = 0f;
                yield return null;
                car.DestroyFan = false;
                body.Velocity = Vector3.Zero;
                t.Position = new Vector3(t.Position.X, 14f, t.Position.Z + 40f);
                t.Rotation = Quaternion.Identity;
                follow?.SnapToTarget();
                settle = 1f;
                break;
            case ChaseShot.Stuck:
                control.ReadInput = false;
                t.Position += new Vector3(0f, 1.5f, 20f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                follow?.SnapToTarget();
                control.Throttle = 1f;
                settle = ResetOffer.StuckSeconds + 3.5f;
                break;
        }

        yield return new Platform.Loop.WaitForSeconds(settle);
        Game.Time.TimeScale = 0f;
    }

    /// <summary>On the lane by the street tree nearest ahead, facing across the road, so that the camera looks through the tree.</summary>
    private void PutBesideATree(DriveMe car, Platform.Physics.Rigidbody body, FollowCamera? follow)
    {
        var start = car.Transform.Position + new Vector3(0f, 0f, 40f);
        var best = (Foot: Vector3.Zero, Distance: float.MaxValue);
        foreach (var chunk in Game.FindObjectsOfType<SceneryProps>())
        {
            foreach (var p in chunk.Props)
            {
                var foot = chunk.Transform.TransformPoint(p.Foot);
                var far = Vector3.Distance(foot, start);
                if (p.Radius > 1.5f && far < best.Distance)
                {
                    best = (foot, far);
                }
            }
        }

        var lane = Vector3.Zero;
        var along = Quaternion.Identity;
        var nearest = float.MaxValue;
        foreach (var heading in (ReadOnlySpan<Vector3>)[Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX])
        {
            if (RoadLanes.TryFind(Game, best.Foot, heading, body, out var p, out var r) && Vector3.Distance(p with { Y = 0f }, best.Foot with { Y = 0f }) < nearest)
            {
                nearest = Vector3.Distance(p with { Y = 0f }, best.Foot with { Y = 0f });
                lane = p;
                along = r;
            }
        }

        var d = Vector3.Transform(Vector3.UnitZ, along);
        var spot = lane + (d * Vector3.Dot(best.Foot - lane, d));
        var away = Vector3.Normalize((spot - best.Foot) with { Y = 0f });
        body.Velocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z)));
        follow?.SnapToTarget();
    }
}
