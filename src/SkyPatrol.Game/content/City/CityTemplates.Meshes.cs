/*
 * Builds the shared wheel mesh and each car model's body from coloured cylinders and boxes, for
 * Register to hand to its templates. The builder's Color is state: it applies to the shapes added
 * after it is set, so the order of the lines matters. Cars face +z and are centred on x and z.
 */
using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

public static partial class CityTemplates
{
    private static readonly Color32 Trim = new(36, 36, 40);
    private static readonly Color32 Window = new(40, 56, 74);
    private static readonly Color32 HeadLamp = new(250, 246, 220);
    private static readonly Color32 TailLamp = new(200, 24, 24);

    /// <summary>A tyre with its hub, axle along x.</summary>
    private static Mesh WheelMesh()
    {
        // The quarter turn about z lays the cylinder's upright axis along x, the axle.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color = new Color32(28, 28, 30) };
        b.AddCylinder(Vector3.Zero, CarModel.WheelRadius, 0.22f, 12);
        b.Color = new Color32(170, 172, 176);
        // The hub is 0.02 wider than the tyre, so it shows 0.01 proud on each side instead of
        // sharing the tyre's end faces.
        b.AddCylinder(Vector3.Zero, CarModel.WheelRadius * 0.55f, 0.24f, 8);
        return b.Build("Wheel");
    }

    /// <summary>A car's body, cabin, lamps and bumpers; a charred one for wrecks (its root at the body's underside).</summary>
    internal static Mesh CarBody(CarModel m, bool charred)
    {
        var b = new MeshBuilder();
        var paint = charred ? new Color32(46, 40, 36) : m.Paint;
        var glass = charred ? new Color32(20, 18, 18) : Window;
        // An intact car's root is at ground level, so its body is lifted by the clearance;
        // BuildWreck's collider relies on the wreck starting at 0.
        var baseY = charred ? 0f : CarModel.Clearance;
        var top = baseY + m.BodyHeight;

        b.Color = paint;
        b.AddBox(new Vector3(0f, baseY + (m.BodyHeight / 2f), 0f), new Vector3(m.Width, m.BodyHeight, m.Length));
        b.Color = glass;
        var cabin = new Vector3(m.Width - 0.12f, m.CabinHeight, m.CabinLength);
        b.AddBox(new Vector3(0f, top + (m.CabinHeight / 2f), m.CabinOffset), cabin);
        b.Color = paint;
        // A painted roof slab caps the glass: it rises 0.01 above the cabin and overhangs it by
        // 0.02 all round.
        b.AddBox(new Vector3(0f, top + m.CabinHeight - 0.04f, m.CabinOffset), cabin with { Y = 0.1f, X = cabin.X + 0.04f, Z = cabin.Z + 0.04f });

        if (m.Shape == CarShape.Pickup)
        {
            // The side walls are 1.8 long, so a centre 0.9 in from the tail makes them end flush
            // with it.
            var bedZ = -(m.Length / 2f) + 0.9f;
            b.AddBox(new Vector3((m.Width / 2f) - 0.05f, top + 0.2f, bedZ), new Vector3(0.1f, 0.4f, 1.8f));
            b.AddBox(new Vector3(-(m.Width / 2f) + 0.05f, top + 0.2f, bedZ), new Vector3(0.1f, 0.4f, 1.8f));
            b.AddBox(new Vector3(0f, top + 0.2f, -(m.Length / 2f) + 0.05f), new Vector3(m.Width, 0.4f, 0.1f));
        }

        if (m.Shape == CarShape.Taxi)
        {
            b.Color = charred ? paint : new Color32(250, 250, 240);
            b.AddBox(new Vector3(0f, top + m.CabinHeight + 0.14f, m.CabinOffset), new Vector3(0.7f, 0.2f, 0.3f));
            b.Color = charred ? paint : new Color32(30, 30, 30);
            b.AddBox(new Vector3(0f, baseY + (m.BodyHeight * 0.55f), 0f), new Vector3(m.Width + 0.02f, 0.12f, m.Length * 0.6f));
        }

        b.Color = Trim;
        // Each bumper sinks 0.01 into the body and sticks out 0.13, which leaves no gap.
        b.AddBox(new Vector3(0f, baseY + 0.12f, (m.Length / 2f) + 0.06f), new Vector3(m.Width + 0.04f, 0.24f, 0.14f));
        b.AddBox(new Vector3(0f, baseY + 0.12f, -(m.Length / 2f) - 0.06f), new Vector3(m.Width + 0.04f, 0.24f, 0.14f));
        if (!charred)
        {
            var lampY = baseY + m.BodyHeight - 0.18f;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = HeadLamp;
                // Head and tail lamps differ in width, but both end 0.1 in from the body's side.
                b.AddBox(new Vector3(side * ((m.Width / 2f) - 0.28f), lampY, (m.Length / 2f) + 0.01f), new Vector3(0.36f, 0.16f, 0.04f));
                b.Color = TailLamp;
                b.AddBox(new Vector3(side * ((m.Width / 2f) - 0.25f), lampY, -(m.Length / 2f) - 0.01f), new Vector3(0.3f, 0.16f, 0.04f));
            }
        }

        return b.Build(m.Name + (charred ? " wreck" : " body"));
    }
}
