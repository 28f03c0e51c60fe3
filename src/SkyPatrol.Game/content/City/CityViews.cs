using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Two scenes for looking at the city: "CityCrossing", a camera on a lamp post over a crossing with the
/// traffic of every chunk switched on, and "CityFlight", the gameplay scene with the car driven by itself
/// down the avenue until it takes off and climbs over the roofs.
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
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f });
        var city = CityBuilder.Build(game, new CityOptions());

        // Over the south-east corner of the middle block of the chunk north-west of the origin, looking at the crossing.
        var chunk = city.Chunks[(2 * CityLayout.Columns) + 1].Transform;
        var crossing = chunk.TransformPoint(new Vector3(CityLayout.RoadAlongZ, 0f, -CityLayout.RoadAlongX));
        var camera = game.CreateObject("Main Camera");
        camera.Transform.Position = crossing + new Vector3(-22f, 14f, 26f);
        camera.Transform.LookAt(crossing + new Vector3(0f, 0f, -4f));
        camera.AddComponent(new Camera { FieldOfView = 60f, Far = CityBuilder.DrawDistance });
        camera.AddComponent<TrafficOn>();
    }

    private static void BuildFlight(GameInstance game)
    {
        LevelScene.Build(game);
        game.CreateObject("Autopilot").AddComponent<CityAutopilot>();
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

    /// <summary>Full throttle, wings out after half a second, the stick back for a climb once airborne, then level.</summary>
    private sealed class CityAutopilot : Behaviour
    {
        private float elapsed;
        private float flying = -1f;
        private bool wings;

        protected override void Update()
        {
            var level = Game.FindObjectOfType<PlayArea>();
            if (level?.CarControl is not { } car || level.DM is not { } drive)
            {
                return;
            }

            car.ReadInput = false;
            car.Throttle = 1f;
            elapsed += Game.Time.DeltaTime;
            if (!wings && elapsed > 0.5f)
            {
                wings = true;
                drive.PlaneTakeClick();
            }

            if (drive.IsFlyCar && flying < 0f)
            {
                flying = 0f;
            }

            if (flying >= 0f)
            {
                flying += Game.Time.DeltaTime;
                Game.Input.SetKey(Key.Up, drive.IsTriger && flying < 5f);
            }
        }
    }
}
