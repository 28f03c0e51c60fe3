using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Developer;

/// <summary>
/// A test ground for the police car: city ground, a long straight road with a ramp, buildings on both
/// sides and a block at the far end, a "Main Camera" with the level controller and a follow
/// camera, and a canvas with the flight joystick and the booster and plane buttons, wired to the
/// car as the level does it. "SandboxFlight", "SandboxBoost" and "SandboxCrash" are the same ground
/// with an autopilot that flies, boosts or crashes the car (<see cref="SandboxManoeuvre"/>).
/// </summary>
public static partial class SandboxScene
{
    public const string Name = "Sandbox";
    public const string FlightName = "SandboxFlight";
    public const string BoostName = "SandboxBoost";
    public const string CrashName = "SandboxCrash";

    /// <summary>Half the road's length (it runs along z).</summary>
    public const float RoadHalfLength = 600f;
    public const float RoadWidth = 14f;
    public const float RoadTop = 0.05f;

    /// <summary>
    /// Where the car starts: the level controller creates it at the template's own pose, the
    /// origin, facing north (+z); the world is laid out so that this is the right-hand lane near the
    /// road's southern end.
    /// </summary>
    public static readonly Vector3 CarStart = Vector3.Zero;

    /// <summary>The road's centre line runs along x = <see cref="RoadX"/>, its middle at z = <see cref="RoadMiddleZ"/>.</summary>
    public const float RoadX = -2f;

    public const float RoadMiddleZ = RoadHalfLength - 40f;

    /// <summary>The ramp's pitch in degrees: it rises towards +z.</summary>
    public const float RampPitch = 10f;

    public static readonly Vector3 RampSize = new(5f, 0.4f, 12f);

    /// <summary>The ramp's centre, placed so that its low end meets the road surface.</summary>
    public static readonly Vector3 RampCentre = new(
        RoadX - 3.5f,
        RoadTop + (RampSize.Z * 0.5f * 0.17365f) - (RampSize.Y * 0.5f * 0.98481f),
        160f);

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scenes.Register(Name, g => Build(g, null));
        game.Scenes.Register(FlightName, g => Build(g, SandboxManoeuvre.Fly));
        game.Scenes.Register(BoostName, g => Build(g, SandboxManoeuvre.Boost));
        game.Scenes.Register(CrashName, g => Build(g, SandboxManoeuvre.Crash));
    }

    /// <summary>Builds the sandbox into the loaded scene; the car is created on the level's first frame.</summary>
    public static SandboxLevel Build(GameInstance game, SandboxManoeuvre? autopilot)
    {
        ArgumentNullException.ThrowIfNull(game);
        BuildWorld(game);
        var level = game.CreateObject("SandboxLevel").AddComponent<SandboxLevel>();
        var playArea = BuildCamera(game);
        level.PlayArea = playArea;
        BuildInterface(game, playArea);
        if (autopilot is { } manoeuvre)
        {
            level.GameObject.AddComponent<SandboxAutopilot>().Manoeuvre = manoeuvre;
        }

        return level;
    }

    private static PlayArea BuildCamera(GameInstance game)
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<FollowCamera>();
        cam.Transform.Position = CarStart + new Vector3(0f, 3f, -7f);
        return cam.AddComponent<PlayArea>();
    }

    private static void BuildWorld(GameInstance game)
    {
        var render = game.Scenes.Active.Render;
        render.Sky = new SkyMaterial(
            "SandboxSky",
            zenith: new Vector3(0.2f, 0.4f, 0.82f),
            horizon: new Vector3(0.72f, 0.82f, 0.93f),
            ground: new Vector3(0.4f, 0.44f, 0.38f),
            fog: new Vector3(0.72f, 0.82f, 0.93f));
        render.Fog = true;
        render.FogStart = 120f;
        render.FogEnd = 520f;

        var sun = game.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = 1f;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var scenery = game.CreateObject("Scenery");
        Block(game, scenery.Transform, "Ground", "CITY", new Vector3(0f, -0.5f, 0f), new Vector3(1600f, 1f, 1600f), new Color32(92, 120, 84));

        var road = game.CreateObject("Road", scenery.Transform);
        road.Tag = "Road";
        road.Transform.Position = new Vector3(RoadX, RoadTop - 0.15f, RoadMiddleZ);
        var roadBox = road.AddComponent<BoxCollider>();
        roadBox.Size = new Vector3(RoadWidth, 0.3f, RoadHalfLength * 2f);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = RoadMesh();
        roadRenderer.IsStatic = true;

        // A ramp in the left-hand lane, tagged as road: driving over it is no hit.
        var ramp = Block(game, scenery.Transform, "Ramp", "Road", RampCentre, RampSize, new Color32(150, 120, 70));
        ramp.Transform.EulerAngles = new Vector3(-RampPitch, 0f, 0f);

        // Buildings on both sides, then a block across the far end of the road.
        var random = new Random(7);
        Color32[] facades = [new(186, 180, 168), new(150, 158, 170), new(200, 190, 160), new(120, 126, 136), new(170, 120, 100)];
        var index = 0;
        for (var z = -RoadHalfLength + 60f; z < RoadHalfLength - 40f; z += 34f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var width = 14f + (float)(random.NextDouble() * 10f);
                var depth = 16f + (float)(random.NextDouble() * 10f);
                var height = 10f + (float)(random.NextDouble() * 34f);
                var x = RoadX + (side * ((RoadWidth * 0.5f) + 8f + (width * 0.5f)));
                Block(game, scenery.Transform, "Building" + index++, "CITY", new Vector3(x, height * 0.5f, RoadMiddleZ + z), new Vector3(width, height, depth), facades[random.Next(facades.Length)]);
            }
        }

        Block(game, scenery.Transform, "EndBlock", "CITY", new Vector3(RoadX, 12f, RoadMiddleZ + RoadHalfLength + 20f), new Vector3(60f, 24f, 30f), new Color32(160, 150, 140));
    }

    /// <summary>A static box with a collider, tagged, drawn in one colour with darker window bands on tall ones.</summary>
    private static GameObject Block(GameInstance game, Transform parent, string name, string tag, Vector3 center, Vector3 size, Color32 colour)
    {
        var obj = game.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        var b = new MeshBuilder { Color = colour };
        b.AddBox(Vector3.Zero, size);
        if (size.Y > 4f && size.Y < 100f)
        {
            b.Color = new Color32((byte)(colour.R * 0.45f), (byte)(colour.G * 0.5f), (byte)(colour.B * 0.6f));
            for (var y = 3f; y < size.Y - 1.5f; y += 3.2f)
            {
                b.AddBox(new Vector3(0f, y - (size.Y * 0.5f), 0f), new Vector3(size.X + 0.04f, 1.1f, size.Z + 0.04f));
            }
        }

        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build(name);
        renderer.IsStatic = true;
        return obj;
    }

    /// <summary>Asphalt with kerbs, edge lines and centre dashes (the box's top face is at local y 0.15).</summary>
    private static Mesh RoadMesh()
    {
        var b = new MeshBuilder { Color = new Color32(58, 60, 64) };
        const float top = 0.15f;
        b.AddBox(Vector3.Zero, new Vector3(RoadWidth, 0.3f, RoadHalfLength * 2f));
        b.Color = new Color32(200, 200, 196);
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * ((RoadWidth * 0.5f) - 0.4f), top, 0f), new Vector3(0.18f, 0.01f, RoadHalfLength * 2f));
            b.AddBox(new Vector3(side * ((RoadWidth * 0.5f) + 0.3f), top - 0.05f, 0f), new Vector3(0.6f, 0.25f, RoadHalfLength * 2f));
        }

        b.Color = new Color32(240, 210, 60);
        for (var z = -RoadHalfLength + 2f; z < RoadHalfLength; z += 9f)
        {
            b.AddBox(new Vector3(0f, top, z), new Vector3(0.18f, 0.01f, 4.5f));
        }

        return b.Build("SandboxRoad");
    }
}
