using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The meshes of one police car, built once per style and shared by all its instances (car frame:
/// x right, y up from the road, z ahead; the chassis of <see cref="PoliceCarLayout"/>).
/// </summary>
internal sealed class PoliceCarMeshes
{
    private static readonly Color32 Tyre = new(26, 26, 28);
    private static readonly Color32 Rim = new(170, 174, 180);
    private static readonly Color32 Glass = new(38, 52, 72);
    private static readonly Color32 Trim = new(34, 35, 38);
    private static readonly Color32 Metal = new(120, 124, 130);
    private static readonly Color32 Headlamp = new(255, 250, 215);
    private static readonly Color32 TailLamp = new(200, 20, 24);

    public PoliceCarMeshes(PoliceCarStyle style)
    {
        Body = BuildBody(style);
        Wheel = BuildWheel();
        WingLeft = BuildWing(style, -1f);
        WingRight = BuildWing(style, 1f);
        MainBlades = BuildBlades(PoliceCarLayout.MainPropellerRadius, 3);
        SideBlades = BuildBlades(PoliceCarLayout.SidePropellerRadius, 2);
        Nacelle = BuildNacelle(style);
        Hub = BuildHub();
        Nozzle = BuildNozzle();
        Lamp = MeshBuilder.Box(new Vector3(0.5f, 0.12f, 0.26f), Color32.White, "Lamp");
    }

    /// <summary>Lower body, doors, lettering, cabin, glass, lamps, bumpers and light-bar base in one mesh.</summary>
    public Mesh Body { get; }

    /// <summary>A wheel turning about x, centred on its hub.</summary>
    public Mesh Wheel { get; }

    public Mesh WingLeft { get; }

    public Mesh WingRight { get; }

    /// <summary>Propeller blades turning about z.</summary>
    public Mesh MainBlades { get; }

    public Mesh SideBlades { get; }

    /// <summary>The pod at a wing tip that carries a side propeller, pointing ahead.</summary>
    public Mesh Nacelle { get; }

    /// <summary>The main propeller's hub housing on the nose.</summary>
    public Mesh Hub { get; }

    /// <summary>A jet nozzle at the back, pointing backwards.</summary>
    public Mesh Nozzle { get; }

    /// <summary>One lamp of the light bar (white: its material gives the colour).</summary>
    public Mesh Lamp { get; }

    private static Mesh BuildBody(PoliceCarStyle s)
    {
        var b = new MeshBuilder();
        const float halfWidth = PoliceCarLayout.BodyWidth * 0.5f;
        const float halfLength = PoliceCarLayout.BodyLength * 0.5f;
        const float bottom = PoliceCarLayout.BodyBottom;
        var belt = s.BeltLine;

        // Lower body.
        b.Color = s.Body;
        b.AddBox(new Vector3(0f, (bottom + belt) * 0.5f, 0f), new Vector3(PoliceCarLayout.BodyWidth, belt - bottom, PoliceCarLayout.BodyLength));

        // Dark wheel arches behind the wheels.
        b.Color = Trim;
        foreach (var z in new[] { PoliceCarLayout.Wheelbase * 0.5f, -PoliceCarLayout.Wheelbase * 0.5f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(side * (halfWidth + 0.004f), 0.42f, z), new Vector3(0.01f, 0.5f, 0.95f));
            }
        }

        // Doors, the side band and the word, both sides.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (halfWidth + 0.006f);
            b.Color = s.Doors;
            b.AddBox(new Vector3(x, (0.36f + belt - 0.03f) * 0.5f, -0.05f), new Vector3(0.012f, belt - 0.03f - 0.36f, 2.0f));
            b.Color = s.Stripe;
            b.AddBox(new Vector3(side * (halfWidth + 0.01f), belt - 0.1f, 0f), new Vector3(0.012f, 0.07f, PoliceCarLayout.BodyLength - 0.06f));
            b.Color = s.Lettering;
            PoliceLettering.Add(b, side * (halfWidth + 0.015f), -0.05f, 0.5f, 0.052f);
        }

        // Cabin: roof in the body colour, glass all round, a pillar between the side windows.
        var cabinBottom = belt;
        var roof = s.RoofHeight;
        b.Color = s.Body;
        b.AddBox(new Vector3(0f, (cabinBottom + roof) * 0.5f, s.CabinOffset), new Vector3(1.56f, roof - cabinBottom, s.CabinLength));
        b.Color = Glass;
        b.AddBox(new Vector3(0f, (cabinBottom + 0.05f + roof - 0.07f) * 0.5f, s.CabinOffset), new Vector3(1.58f, roof - 0.07f - cabinBottom - 0.05f, s.CabinLength + 0.02f));
        b.Color = s.Body;
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.795f, (cabinBottom + roof) * 0.5f, s.CabinOffset + 0.1f), new Vector3(0.012f, roof - cabinBottom, 0.12f));
        }

        // Light-bar base at the front of the roof.
        b.Color = Trim;
        b.AddBox(new Vector3(0f, roof + 0.035f, PoliceCarLayout.LightBarZ(s)), new Vector3(1.2f, 0.07f, 0.3f));

        // Front: lamps, grille, bumper. Back: lamps, bumper, nozzle mounts.
        b.Color = Headlamp;
        b.AddBox(new Vector3(-0.58f, belt - 0.17f, halfLength + 0.01f), new Vector3(0.34f, 0.13f, 0.03f));
        b.AddBox(new Vector3(0.58f, belt - 0.17f, halfLength + 0.01f), new Vector3(0.34f, 0.13f, 0.03f));
        b.Color = Trim;
        b.AddBox(new Vector3(0f, belt - 0.2f, halfLength + 0.01f), new Vector3(0.6f, 0.18f, 0.03f));
        b.AddBox(new Vector3(0f, 0.42f, halfLength + 0.04f), new Vector3(PoliceCarLayout.BodyWidth + 0.04f, 0.17f, 0.12f));
        b.AddBox(new Vector3(0f, 0.42f, -halfLength - 0.04f), new Vector3(PoliceCarLayout.BodyWidth + 0.04f, 0.17f, 0.12f));
        b.Color = TailLamp;
        b.AddBox(new Vector3(-0.62f, belt - 0.14f, -halfLength - 0.01f), new Vector3(0.3f, 0.12f, 0.03f));
        b.AddBox(new Vector3(0.62f, belt - 0.14f, -halfLength - 0.01f), new Vector3(0.3f, 0.12f, 0.03f));

        if (s.Spoiler)
        {
            b.Color = Trim;
            b.AddBox(new Vector3(-0.6f, belt + 0.08f, -halfLength + 0.2f), new Vector3(0.06f, 0.16f, 0.12f));
            b.AddBox(new Vector3(0.6f, belt + 0.08f, -halfLength + 0.2f), new Vector3(0.06f, 0.16f, 0.12f));
            b.Color = s.Body;
            b.AddBox(new Vector3(0f, belt + 0.18f, -halfLength + 0.18f), new Vector3(1.7f, 0.05f, 0.34f));
        }

        return b.Build("PoliceCarBody");
    }

    private static Mesh BuildWheel()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) };
        b.Color = Tyre;
        b.AddCylinder(Vector3.Zero, PoliceCarLayout.WheelRadius, PoliceCarLayout.WheelWidth, 18);
        b.Color = Rim;
        b.AddCylinder(Vector3.Zero, PoliceCarLayout.WheelRadius * 0.6f, PoliceCarLayout.WheelWidth + 0.02f, 12);
        b.Color = Trim;
        // A spoke so the turning shows.
        b.Transform = Matrix4x4.Identity;
        b.AddBox(Vector3.Zero, new Vector3(PoliceCarLayout.WheelWidth + 0.03f, PoliceCarLayout.WheelRadius * 1.1f, 0.06f));
        return b.Build("PoliceWheel");
    }

    /// <summary>A wing in its pivot's frame, spreading along x towards <paramref name="side"/>; its chord lies behind the pivot.</summary>
    private static Mesh BuildWing(PoliceCarStyle s, float side)
    {
        var b = new MeshBuilder();
        const float span = PoliceCarLayout.WingSpan;
        const float chord = PoliceCarLayout.WingChord;
        b.Color = s.Body;
        b.AddBox(new Vector3(side * span * 0.5f, 0f, -chord * 0.5f), new Vector3(span, 0.06f, chord));
        b.Color = s.Stripe;
        b.AddBox(new Vector3(side * (span - 0.3f), 0.001f, -chord * 0.5f), new Vector3(0.35f, 0.065f, chord + 0.01f));
        b.AddBox(new Vector3(side * span * 0.5f, 0.001f, -0.08f), new Vector3(span, 0.065f, 0.16f));
        b.Color = Trim;
        b.AddBox(new Vector3(side * span * 0.5f, 0f, -chord - 0.02f), new Vector3(span, 0.03f, 0.05f));
        return b.Build(side < 0f ? "PoliceWingLeft" : "PoliceWingRight");
    }

    private static Mesh BuildBlades(float radius, int count)
    {
        var b = new MeshBuilder { Color = Trim };
        for (var i = 0; i < count; i++)
        {
            b.Transform = Matrix4x4.CreateRotationZ(MathF.Tau * i / count);
            b.AddBox(new Vector3(0f, radius * 0.5f, 0f), new Vector3(0.09f, radius, 0.025f));
        }

        b.Transform = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        b.Color = Metal;
        b.AddCylinder(Vector3.Zero, 0.06f, 0.08f, 10);
        return b.Build("PoliceBlades");
    }

    private static Mesh BuildNacelle(PoliceCarStyle s)
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI * 0.5f), Color = s.Body };
        b.AddCylinder(new Vector3(0f, 0.15f, 0f), 0.11f, 0.5f, 12);
        b.Color = s.Stripe;
        b.AddCylinder(new Vector3(0f, 0.38f, 0f), 0.115f, 0.06f, 12);
        return b.Build("PoliceNacelle");
    }

    private static Mesh BuildHub()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI * 0.5f), Color = Metal };
        b.AddCylinder(new Vector3(0f, -0.06f, 0f), 0.13f, 0.22f, 14);
        return b.Build("PoliceHub");
    }

    private static Mesh BuildNozzle()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI * 0.5f), Color = Metal };
        b.AddCylinder(Vector3.Zero, 0.13f, 0.25f, 14);
        b.Color = Trim;
        b.AddCylinder(new Vector3(0f, 0.02f, 0f), 0.09f, 0.26f, 12);
        return b.Build("PoliceNozzle");
    }
}
