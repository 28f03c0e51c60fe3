using SkyPatrol.Game.Content;
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Developer;

/// <summary>
/// Two scenes for looking at the city: "CityCrossing", a camera on a lamp post over a crossing with the
/// traffic of every chunk switched on, and "CityFlight", the gameplay scene with the car driven by itself
/// down the avenue until it takes off and climbs over the roofs. Both cap the frame time at 1/60 s, so that a
/// slow window (software drawing) shows the same moment of the drive after the same number of frames.
/// </summary>
public static class CityViews
{
    public const string CrossingName = "CityCrossing";
    public const string FlightName = "CityFlight";

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Register(CrossingName, BuildCrossing);
        game.Scenes.Register(FlightName, BuildFlight);
    }

    private static void BuildCrossing(GameInstance game)
    {
        game.Time.MaximumDeltaTime = 1f / 60f;
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f });
        var city = CityBuilder.Build(game, new CityOptions());

        // Over the south-east corner of the middle block of the chunk north-west of the origin, looking at the crossing.
        var chunk = city.Chunks[(2 * CityLayout.Columns) + 1].Transform;
        var crossing = chunk.TransformPoint(new Vector3(CityLayout.RoadAlongZ, 0f, -CityLayout.RoadAlongX));
        var camera = game.CreateObject("Main Camera");
        camera.Transform.Position = crossing + new Vector3(-24f, 15f, 28f);
        camera.Transform.LookAt(crossing + new Vector3(0f, 0f, -6f));
        camera.AddComponent(new Camera { FieldOfView = 60f, Far = CityBuilder.DrawDistance });
        camera.AddComponent<TrafficOn>();
    }

    private static void BuildFlight(GameInstance game)
    {
        game.Time.MaximumDeltaTime = 1f / 60f;
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f });
        CityBuilder.Build(game, new CityOptions());

        // The police car, its physics and controls off, carried along the avenue above the roofs; the camera chases it.
        var car = game.Instantiate(VehicleTemplates.CarPrefix + "0", new Vector3(0f, 48f, -120f), Quaternion.Identity)!;
        foreach (var b in car.GetComponentsInChildren<Behaviour>())
        {
            b.Enabled = false;
        }

        var body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        car.AddComponent<Glide>();
        var camera = game.CreateObject("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = 60f, Far = CityBuilder.DrawDistance });
        camera.AddComponent(new Chase { Target = car.Transform });
    }

    /// <summary>Keeps every traffic group on, with no player to switch them.</summary>
    private sealed class TrafficOn : Behaviour
    {
        protected override void Update()
        {
            foreach (var t in Game.FindObjectsOfType<Trigger>())
            {
                if (t.AICars is { ActiveSelf: false } cars)
                {
                    cars.SetActive(true);
                }
            }
        }
    }

    /// <summary>Carries the car along +z at 40 m/s, banking gently from side to side.</summary>
    private sealed class Glide : Behaviour
    {
        protected override void Update()
        {
            var t = Game.Time.Time;
            Transform.Position += new Vector3(MathF.Sin(t * 0.5f) * 4f, 0f, 40f) * Game.Time.DeltaTime;
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.5f) * 0.1f, -0.05f, MathF.Cos(t * 0.5f) * -0.25f);
        }
    }

    /// <summary>Behind and above its target, looking a little ahead of it.</summary>
    private sealed class Chase : Behaviour
    {
        public Transform? Target;

        protected override void LateUpdate()
        {
            if (Target is null)
            {
                return;
            }

            Transform.Position = Target.Position + new Vector3(0f, 4.5f, -12f);
            Transform.LookAt(Target.Position + new Vector3(0f, -2f, 14f));
        }
    }
}
