/*
 * Builds the menu's 3D showroom entirely from generated meshes. BuildWorld dresses the active
 * scene with sky, fog, camera and sun, then hangs the platform and the cars under one turntable
 * object, so they share its motion. Model wraps a mesh in an object of its own, and CarMesh merges
 * a whole car, with its colours, into a single mesh. The cars come back in the order of CarNames,
 * all inactive, and the caller picks which to show by switching objects on and off.
 */
using System.Numerics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

public static partial class SplashScene
{
    /// <summary>Names of the display models; the templates of the playable cars carry the same names.</summary>
    public static readonly string[] CarNames = ["Police_Car_0", "Police_Car_1", "Police_Car_2"];

    private static readonly Color32 Tyre = new(28, 28, 32, 255);
    private static readonly Color32 Glass = new(40, 60, 90, 255);
    private static readonly Color32 Red = new(230, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 90, 240, 255);

    /// <summary>The showroom: sky, sun, camera, a turning platform, and the three cars on it (all hidden until the chooser shows one).</summary>
    private static GameObject[] BuildWorld(GameInstance game)
    {
        var render = game.Scenes.Active.Render;
        render.Sky = new SkyMaterial(
            "MenuSky",
            zenith: new Vector3(0.16f, 0.32f, 0.7f),
            horizon: new Vector3(0.85f, 0.72f, 0.6f),
            ground: new Vector3(0.25f, 0.24f, 0.28f),
            fog: new Vector3(0.85f, 0.72f, 0.6f));
        // The fog has the same colour as the horizon, so distant parts of the floor fade into the
        // sky instead of ending at a hard edge.
        render.Fog = true;
        render.FogStart = 40f;
        render.FogEnd = 200f;

        var camera = game.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 2.4f, -8.2f);
        // Aim only after the position is set, since the direction is worked out from where the
        // camera stands. The target height of 0.55 is the centre of the car body's box.
        camera.Transform.LookAt(new Vector3(0f, 0.55f, 0f));

        var sun = game.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LocalRotation = MathX.Euler(new Vector3(50f, 30f, 0f));

        Model(game, "Floor", null, MeshBuilder.Cylinder(30f, 0.1f, new Color32(58, 62, 74, 255), 48, "Floor"), new Vector3(0f, -0.15f, 0f));

        var turntable = game.CreateObject("Turntable");
        turntable.AddComponent<CarRotation>();
        Model(game, "Platform", turntable.Transform, MeshBuilder.Cylinder(2.9f, 0.2f, new Color32(190, 196, 210, 255), 48, "Platform"), Vector3.Zero);
        // The rim is 0.1 wider in radius than the platform but thinner and set lower, so it shows
        // as a yellow band around the side and leaves the top clear.
        Model(game, "Rim", turntable.Transform, MeshBuilder.Cylinder(3.0f, 0.14f, Color32.Yellow, 48, "Rim"), new Vector3(0f, -0.04f, 0f));

        // One index runs through CarNames, bodies and trims, so a name added without its two
        // colours would run past the end of those arrays. Index 2 is also the car that gets wings.
        var cars = new GameObject[CarNames.Length];
        var bodies = new[] { new Color32(245, 245, 248, 255), new Color32(24, 44, 110, 255), new Color32(30, 30, 34, 255) };
        var trims = new[] { new Color32(20, 20, 24, 255), new Color32(235, 235, 240, 255), new Color32(230, 180, 40, 255) };
        for (var i = 0; i < cars.Length; i++)
        {
            var car = game.CreateObject(CarNames[i], turntable.Transform);
            // Half the platform's 0.2 height, which puts the wheels on its top face.
            car.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            Model(game, "Body", car.Transform, CarMesh(CarNames[i], bodies[i], trims[i], wings: i == 2), Vector3.Zero);
            // All cars stand on the same spot, so two active at once would overlap.
            car.SetActive(false);
            cars[i] = car;
        }

        return cars;
    }

    /// <summary>
    /// The position is relative to the parent; with a null parent it is a place in the scene.
    /// </summary>
    private static void Model(GameInstance game, string name, Transform? parent, Mesh mesh, Vector3 position)
    {
        var obj = game.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    /// <summary>A stand-in police car about 4.4 m long facing +z: body, cabin, lamps, light bar and four wheels; the third car has folded wings.</summary>
    private static Mesh CarMesh(string name, Color32 body, Color32 trim, bool wings)
    {
        // The builder works as a pen: Color applies to the shapes added after it is set, so the
        // order of assignments and boxes matters.
        var b = new MeshBuilder { Color = body };
        b.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.5f, 4.4f));
        b.Color = trim;
        b.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(1.84f, 0.16f, 4.2f));
        b.Color = body;
        b.AddBox(new Vector3(0f, 1.05f, -0.25f), new Vector3(1.6f, 0.5f, 2.1f));
        b.Color = Glass;
        // Slightly wider than the cabin (1.62 against 1.6) but shorter, so the glass shows 0.01
        // proud on each side while its ends stay buried.
        b.AddBox(new Vector3(0f, 1.05f, -0.25f), new Vector3(1.62f, 0.36f, 1.9f));
        b.Color = Red;
        b.AddBox(new Vector3(-0.35f, 1.37f, -0.25f), new Vector3(0.6f, 0.14f, 0.3f));
        b.Color = Blue;
        b.AddBox(new Vector3(0.35f, 1.37f, -0.25f), new Vector3(0.6f, 0.14f, 0.3f));
        b.Color = new Color32(255, 250, 210, 255);
        b.AddBox(new Vector3(-0.6f, 0.6f, 2.21f), new Vector3(0.35f, 0.14f, 0.04f));
        b.AddBox(new Vector3(0.6f, 0.6f, 2.21f), new Vector3(0.35f, 0.14f, 0.04f));
        b.Color = Red;
        b.AddBox(new Vector3(-0.65f, 0.62f, -2.21f), new Vector3(0.3f, 0.12f, 0.04f));
        b.AddBox(new Vector3(0.65f, 0.62f, -2.21f), new Vector3(0.3f, 0.12f, 0.04f));

        if (wings)
        {
            b.Color = trim;
            b.AddBox(new Vector3(-1.05f, 0.75f, -0.6f), new Vector3(0.3f, 0.08f, 1.8f));
            b.AddBox(new Vector3(1.05f, 0.75f, -0.6f), new Vector3(0.3f, 0.08f, 1.8f));
            b.AddBox(new Vector3(0f, 1.0f, -2.05f), new Vector3(1.2f, 0.06f, 0.35f));
        }

        // Wheels: upright cylinders laid on their side along the axle (x).
        b.Color = Tyre;
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var x in new[] { -0.88f, 0.88f })
        {
            foreach (var z in new[] { -1.4f, 1.4f })
            {
                // With row vectors the left matrix applies first: the cylinder is tipped onto the
                // x axis, then moved. Its centre height equals its radius, so the tyre touches y =
                // 0. Nothing resets Transform, so any upright part has to be added before this
                // loop.
                b.Transform = axle * Matrix4x4.CreateTranslation(x, 0.36f, z);
                b.AddCylinder(Vector3.Zero, 0.36f, 0.28f, 16);
            }
        }

        return b.Build(name);
    }
}
