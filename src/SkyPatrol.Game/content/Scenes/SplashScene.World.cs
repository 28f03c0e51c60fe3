using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

public static partial class SplashScene
{
    /// <summary>The templates of the playable cars, by car number; the display models carry the same names.</summary>
    public static readonly string[] CarNames = ["Police_Car_0", "Police_Car_1", "Police_Car_2"];

    /// <summary>
    /// The showroom: sky, sun, camera, a turning platform, and display copies of the three playable
    /// cars on it. The first car stands on the platform from the start, the one the chooser opens on
    /// (and the one left there when the player comes back from the chooser); the others are hidden
    /// until the chooser shows them.
    /// </summary>
    private static GameObject[] BuildWorld(GameInstance game)
    {
        var render = game.Scenes.Active.Render;
        render.Sky = new SkyMaterial(
            "MenuSky",
            zenith: new Vector3(0.16f, 0.32f, 0.7f),
            horizon: new Vector3(0.85f, 0.72f, 0.6f),
            ground: new Vector3(0.25f, 0.24f, 0.28f),
            fog: new Vector3(0.85f, 0.72f, 0.6f));
        render.Fog = true;
        render.FogStart = 40f;
        render.FogEnd = 200f;

        var camera = game.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 2.4f, -8.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.55f, 0f));

        var sun = game.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LocalRotation = MathX.Euler(new Vector3(50f, 30f, 0f));

        Model(game, "Floor", null, MeshBuilder.Cylinder(30f, 0.1f, new Color32(58, 62, 74, 255), 48, "Floor"), new Vector3(0f, -0.15f, 0f));

        var turntable = game.CreateObject("Turntable");
        turntable.AddComponent<CarRotation>();
        Model(game, "Platform", turntable.Transform, MeshBuilder.Cylinder(2.9f, 0.2f, new Color32(190, 196, 210, 255), 48, "Platform"), Vector3.Zero);
        Model(game, "Rim", turntable.Transform, MeshBuilder.Cylinder(3.0f, 0.14f, Color32.Yellow, 48, "Rim"), new Vector3(0f, -0.04f, 0f));

        var cars = new GameObject[CarNames.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            var car = DisplayCar(game, CarNames[i], turntable.Transform);
            car.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            car.SetActive(i == 0);
            cars[i] = car;
        }

        return cars;
    }

    private static void Model(GameInstance game, string name, Transform? parent, Mesh mesh, Vector3 position)
    {
        var obj = game.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    /// <summary>
    /// A display copy of a playable car: the car is built from its template with its object held
    /// inactive, so none of its components wakes (no body, no controller, nothing written to the
    /// saved state), and its drawn parts are copied, in their places, into a plain tree of meshes.
    /// The wheels sit at mid-travel of their suspension, on the platform, as the car stands on a
    /// road. The built car is then destroyed. A missing template gives an empty model and a warning.
    /// </summary>
    internal static GameObject DisplayCar(GameInstance game, string template, Transform parent)
    {
        var display = game.CreateObject(template, parent);
        if (game.Templates.Load(template) is not { } recipe)
        {
            game.Log.Warning($"Showroom: no car template named {template}.");
            return display;
        }

        GameObject built;
        using (game.Build())
        {
            built = recipe.Build(game);
            built.SetActive(false);
        }

        var drop = new Dictionary<Transform, float>();
        if (built.GetComponent<CarController>() is { } controller)
        {
            foreach (var wheel in controller.Wheels)
            {
                if (wheel.Visual is { } visual)
                {
                    drop[visual] = wheel.WheelCollider.SuspensionDistance * 0.5f;
                }
            }
        }

        CopyDrawnParts(game, built.Transform, display.Transform, drop);
        game.Destroy(built);
        return display;
    }

    /// <summary>Copies every child that draws (or holds something that draws), keeping names, local poses, meshes and materials.</summary>
    private static void CopyDrawnParts(GameInstance game, Transform from, Transform to, Dictionary<Transform, float> drop)
    {
        foreach (var child in from.Children)
        {
            if (!Draws(child))
            {
                continue;
            }

            var copy = game.CreateObject(child.GameObject.Name, to);
            var position = child.LocalPosition;
            if (drop.TryGetValue(child, out var down))
            {
                position.Y -= down;
            }

            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            if (child.GameObject.GetComponent<MeshRenderer>() is { Mesh: not null } drawn)
            {
                var renderer = copy.AddComponent<MeshRenderer>();
                renderer.Mesh = drawn.Mesh;
                renderer.Material = drawn.Material;
            }

            CopyDrawnParts(game, child, copy.Transform, drop);
        }
    }

    private static bool Draws(Transform t) =>
        t.GameObject.GetComponent<MeshRenderer>() is { Mesh: not null } || t.Children.Any(Draws);
}
