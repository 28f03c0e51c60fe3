/*
 * Makes the burnt-out police car in two steps: BuildMesh merges the coloured boxes and wheels for
 * one car style into a single mesh, and Build puts a finished mesh on a physics object with a
 * smoke emitter under it. Because the mesh is passed in, a caller can use one mesh for several
 * wrecks of the same style. Dimensions come from PoliceCarLayout and the style, so the wreck
 * follows the car's proportions.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>
/// A wrecked police car: a charred, squashed body in the car's darkened colours, a crushed cabin,
/// three wheels left, a bent light bar, smoke rising; a rigid body thrown up by <see cref="Blast"/>.
/// </summary>
internal static class WreckTemplate
{
    private static readonly Color32 Char = new(34, 31, 29);
    private static readonly Color32 Soot = new(58, 52, 48);

    public static Mesh BuildMesh(PoliceCarStyle s)
    {
        var paint = Darken(s.Body, 0.35f);
        var doors = Darken(s.Doors, 0.3f);
        // Color and Transform act on the shapes added after they are set, and a new Transform
        // replaces the last one, so the order of statements matters.
        var b = new MeshBuilder { Color = Char };
        b.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(PoliceCarLayout.BodyWidth + 0.08f, 0.34f, PoliceCarLayout.BodyLength - 0.2f));
        b.Color = paint;
        b.Transform = Matrix4x4.CreateRotationZ(0.05f);
        b.AddBox(new Vector3(0f, 0.68f, 0.1f), new Vector3(PoliceCarLayout.BodyWidth, 0.2f, PoliceCarLayout.BodyLength - 0.35f));
        b.Color = doors;
        foreach (var side in new[] { -1f, 1f })
        {
            // The panel is 0.02 thick and centred 0.01 outside the body's side, so its inner face
            // is flush with the body.
            b.AddBox(new Vector3(side * ((PoliceCarLayout.BodyWidth * 0.5f) + 0.01f), 0.55f, -0.1f), new Vector3(0.02f, 0.26f, 1.8f));
        }

        // The cabin crushed flat and twisted.
        b.Color = Soot;
        b.Transform = Matrix4x4.CreateRotationY(0.12f) * Matrix4x4.CreateRotationZ(-0.09f);
        b.AddBox(new Vector3(0f, 0.9f, s.CabinOffset), new Vector3(1.5f, 0.2f, s.CabinLength * 0.85f));
        b.Color = Char;
        b.Transform = Matrix4x4.CreateRotationZ(0.4f);
        b.AddBox(new Vector3(0.2f, 1.05f, PoliceCarLayout.LightBarZ(s)), new Vector3(1.1f, 0.06f, 0.26f));
        b.Color = new Color32(90, 20, 20);
        b.AddBox(new Vector3(-0.05f, 1.1f, PoliceCarLayout.LightBarZ(s)), new Vector3(0.4f, 0.08f, 0.22f));

        // Three wheels left, one of them askew.
        b.Color = new Color32(20, 20, 20);
        var x = (CarBuilder.Track * 0.5f) + 0.05f;
        var z = PoliceCarLayout.Wheelbase * 0.5f;
        foreach (var (at, tilt) in new[] { (new Vector3(-x, 0.33f, z), 0f), (new Vector3(x, 0.3f, -z), 0.25f), (new Vector3(-x, 0.33f, -z), 0f) })
        {
            // The leftmost matrix applies first: lay the cylinder over, turn it by tilt, then move
            // it. Translating earlier would swing the wheel around the car's origin.
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateRotationY(tilt) * Matrix4x4.CreateTranslation(at);
            b.AddCylinder(Vector3.Zero, 0.33f, 0.24f, 14);
        }

        return b.Build("PoliceWreck");
    }

    public static GameObject Build(GameInstance game, string name, Mesh mesh)
    {
        var root = game.CreateObject(name);
        root.AddComponent<MeshRenderer>().Mesh = mesh;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        var box = root.AddComponent<BoxCollider>();
        // Spans heights 0.25 to 0.85, starting level with the underside of the lowest body box.
        box.Center = new Vector3(0f, 0.55f, 0f);
        box.Size = new Vector3(PoliceCarLayout.BodyWidth, 0.6f, PoliceCarLayout.BodyLength - 0.2f);
        root.AddComponent<Blast>();

        var smoke = game.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        // At 22 particles a second living 3 seconds, about 66 are alive at once, well under this
        // cap.
        ps.MaxParticles = 120;
        ps.Seed = 21;
        ps.EmissionRate = 22f;
        ps.StartLifetime = 3f;
        ps.StartSpeed = 1.6f;
        ps.SpreadAngle = 18f;
        ps.ShapeRadius = 0.5f;
        ps.Gravity = -0.6f;
        ps.StartSize = 0.6f;
        ps.EndSize = 2.6f;
        ps.StartColor = new Color32(60, 56, 54, 210);
        ps.EndColor = new Color32(120, 118, 116, 0);
        return root;
    }

    /// <summary>
    /// Blends towards Char: with keep 0.35, a red of 255 gives 89.25 + 22.1, which the cast cuts to
    /// 111.
    /// </summary>
    private static Color32 Darken(Color32 c, float keep) =>
        new((byte)((c.R * keep) + (Char.R * (1f - keep))), (byte)((c.G * keep) + (Char.G * (1f - keep))), (byte)((c.B * keep) + (Char.B * (1f - keep))), 255);
}
