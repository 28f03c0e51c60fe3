/*
 * Builds the three-dimensional half of the demo: sky, fog, sun and camera first, then the static
 * street, then the loose objects in front of it. Street pieces go through Add, which parents them
 * to one root so that they can be merged, and carry their colour in the mesh. Loose boxes go
 * through Box, which keeps the mesh white and puts the colour in a material of their own. Only the
 * spinning box and the sparks move.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Developer;

public static partial class DemoScene
{
    public const string CameraName = "DemoCamera";

    /// <summary>The red box stands to the right of the camera, the blue one to its left.</summary>
    public const string RightBoxName = "RedBox";

    public const string LeftBoxName = "BlueBox";

    private static void BuildWorld(GameInstance game)
    {
        var render = game.Scenes.Active.Render;
        // Horizon and fog share one colour, so distant buildings melt into the sky instead of
        // standing out against it.
        render.Sky = new SkyMaterial(
            "DemoSky",
            zenith: new Vector3(0.20f, 0.40f, 0.78f),
            horizon: new Vector3(0.74f, 0.83f, 0.92f),
            ground: new Vector3(0.42f, 0.46f, 0.40f),
            fog: new Vector3(0.74f, 0.83f, 0.92f));
        render.Fog = true;
        render.FogStart = 25f;
        // The camera stands at z = -7, so the last houses, beyond z = 200, are lost in full fog,
        // as is the far edge of the ground at z = 450.
        render.FogEnd = 140f;
        render.Ambient = 0.4f;

        var sun = game.CreateObject("DemoSun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);

        var camera = game.CreateObject(CameraName);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 4.5f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 10f));

        BuildScenery(game);

        // The centre's height is half the box's size, which rests it on the ground; the blue and
        // glass boxes follow the same rule.
        Box(game, RightBoxName, new Vector3(4f, 1f, 8f), new Vector3(2f), new Color32(215, 50, 45), 20f, isStatic: false);
        Box(game, LeftBoxName, new Vector3(-4.5f, 1.5f, 10f), new Vector3(3f), new Color32(45, 95, 215), -25f, isStatic: false);
        var spinner = Box(game, "SpinningBox", new Vector3(0f, 2.2f, 12f), new Vector3(1.6f), new Color32(245, 200, 40), 0f, isStatic: false);
        spinner.AddComponent<Spin>();

        var glass = Box(game, "GlassBox", new Vector3(1.8f, 0.75f, 4.5f), new Vector3(1.5f), Color32.White, 10f, isStatic: false);
        // Replaces the white material that Box assigned; the alpha of 110 makes the box
        // see-through. Box adds the renderer itself, so the lookup finds one.
        glass.GetComponent<MeshRenderer>()!.Material = new Material("DemoGlass") { Color = new Color32(120, 220, 255, 110) };

        var sparks = game.CreateObject("DemoSparks");
        sparks.Transform.Position = new Vector3(-1.5f, 0.2f, 6f);
        // Tips the emitter's forward axis upwards, so the sparks spray up like a fountain.
        sparks.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var effect = sparks.AddComponent<ParticleSystem>();
        effect.EmissionRate = 40f;
        effect.StartSpeed = 6f;
        effect.SpreadAngle = 18f;
        effect.Gravity = 9.81f;
        // A spark going straight up at 6 climbs about 1.8 and is back at its starting height after
        // 1.22 seconds, so it dies just as it lands.
        effect.StartLifetime = 1.2f;
        effect.StartSize = 0.18f;
        effect.EndSize = 0.05f;
        effect.StartColor = new Color32(255, 200, 80);
        effect.EndColor = new Color32(255, 80, 20, 0);
        effect.RenderMode = ParticleRenderMode.Cube;
    }

    /// <summary>The ground, a road and rows of buildings fading into the fog, merged into a few meshes.</summary>
    private static void BuildScenery(GameInstance game)
    {
        var root = game.CreateObject("DemoScenery");
        Add(root, "Ground", MeshBuilder.Plane(new Vector2(600f, 600f), new Color32(96, 132, 84)), new Vector3(0f, 0f, 150f));
        // The slab is 0.04 thick and centred at 0.02, so its top lies just above the ground and
        // the two surfaces don't flicker through each other.
        Add(root, "Road", MeshBuilder.Box(new Vector3(8f, 0.04f, 600f), new Color32(70, 72, 78)), new Vector3(0f, 0.02f, 150f));
        for (var i = 0; i < 14; i++)
        {
            var z = 22f + (i * 14f);
            // The remainders vary the houses without random numbers, so the street is the same on
            // each run. House 3 gets height 6 + 10 = 16 and shade 170 + 9 = 179. Shades run from
            // 170 to 229, so the subtractions below can't wrap a byte.
            var height = 6f + ((i * 7) % 11);
            var shade = (byte)(170 + ((i * 23) % 60));
            Add(root, $"HouseL{i}", MeshBuilder.Box(new Vector3(7f, height, 9f), new Color32(shade, (byte)(shade - 20), (byte)(shade - 45))), new Vector3(-12f, height / 2f, z));
            Add(root, $"HouseR{i}", MeshBuilder.Box(new Vector3(7f, height + 4f, 9f), new Color32((byte)(shade - 40), (byte)(shade - 30), shade)), new Vector3(12f, (height + 4f) / 2f, z + 6f));
        }

        // Has to come after the loop, when all the pieces hang under the root.
        StaticBatcher.Combine(root);
    }

    private static void Add(GameObject root, string name, Mesh mesh, Vector3 position)
    {
        var obj = root.Game.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.IsStatic = true;
    }

    private static GameObject Box(GameInstance game, string name, Vector3 position, Vector3 size, Color32 color, float yaw, bool isStatic)
    {
        var obj = game.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, Color32.White, name);
        r.Material = new Material(name) { Color = color };
        r.IsStatic = isStatic;
        return obj;
    }

    /// <summary>Turns its object about the vertical axis, so something in the demo moves.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so a turn takes 8 seconds at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(0f, 45f * Game.Time.DeltaTime, 0f);
    }
}
