/*
 * Assembles one drivable, winged police car as a tree of game objects under a single root. Build
 * takes a finished chassis from CarBuilder, reshapes its colliders to the style, then hangs the
 * drawn parts, propellers, wings and jets on it, with Part making each mesh-bearing child. The
 * DriveMe component ties the pieces together: the fans point to it, and it receives the nose
 * spinner and the two jets. The meshes come ready-made from the caller, while materials, colliders
 * and the wing clip are created anew for each car.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Animation;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Builds a police car with wings: the shared chassis (rigid body, body collider, four wheel
/// colliders, car controller), the drawn body and wheels, the light bar, the folding wings and their
/// clip "Take 001", the jets at the back, the main propeller on the nose and one on each wing tip
/// (each a <see cref="Fan"/> with a collider tagged "FAN"), the nose spinner and <see cref="DriveMe"/>.
/// </summary>
internal static class PoliceCarTemplate
{
    /// <summary>
    /// These names serve both as the pivot objects' names and as the targets of the clip's rotation
    /// tracks, so the two uses must stay equal or the clip would no longer address the wings.
    /// </summary>
    public const string WingLeftName = "WingLeft";
    public const string WingRightName = "WingRight";

    public static GameObject Build(GameInstance game, string name, PoliceCarStyle style, PoliceCarMeshes meshes)
    {
        // The chassis must arrive with a CarController and a BoxCollider on its root: both are
        // fetched with no null check, here and in ShapeChassis.
        var root = CarBuilder.Build(game, name, Vector3.Zero);
        root.Tag = "Player";
        var car = root.GetComponent<CarController>()!;
        ShapeChassis(root, style);

        Part(game, root.Transform, "Body", meshes.Body, Vector3.Zero);
        foreach (var wheel in car.Wheels)
        {
            // The collider's local position is reused under the root, so wheel and collider
            // coincide only while the collider's parent shares the root's frame.
            var visual = Part(game, root.Transform, "Visual" + wheel.WheelCollider.Name, meshes.Wheel, wheel.WheelCollider.Transform.LocalPosition);
            wheel.Visual = visual.Transform;
        }

        var lightBar = game.CreateObject("LightBar", root.Transform);
        // The lamps are 0.12 high and their base ends 0.07 above the roof, so a centre at 0.13
        // rests them exactly on it. For the saloon (roof 1.5) they span 1.57 to 1.69.
        lightBar.Transform.LocalPosition = new Vector3(0f, style.RoofHeight + 0.13f, PoliceCarLayout.LightBarZ(style));
        var red = Part(game, lightBar.Transform, "LampRed", meshes.Lamp, new Vector3(-0.3f, 0f, 0f));
        var blue = Part(game, lightBar.Transform, "LampBlue", meshes.Lamp, new Vector3(0.3f, 0f, 0f));
        var flasher = lightBar.AddComponent<LightBarFlasher>();
        // The chained assignment gives the renderer and the flasher the same Material object, so a
        // colour change made through the flasher shows on the lamp. A new one per car keeps one
        // car's lamps from recolouring another's.
        flasher.Red = red.GetComponent<MeshRenderer>()!.Material = new Material("LampRed") { Color = new Color32(150, 16, 16) };
        flasher.Blue = blue.GetComponent<MeshRenderer>()!.Material = new Material("LampBlue") { Color = new Color32(16, 40, 160) };

        // Added before the propellers and wings because every Fan made there stores a reference to
        // it.
        var drive = root.AddComponent<DriveMe>();
        var main = MainPropeller(game, root.Transform, meshes, drive);
        drive.FanR = main.spinner;
        Wing(game, root.Transform, WingLeftName, style, meshes.WingLeft, -1f, meshes, drive);
        Wing(game, root.Transform, WingRightName, style, meshes.WingRight, 1f, meshes, drive);

        // The clip turns each wing from its folded yaw to zero over WingSeconds. Its first key
        // equals the angle Wing gives the pivot, so playback starts without a jump; change both
        // together.
        var animation = root.AddComponent<Animation>();
        var clip = new AnimationClip(DriveMe.WingClip)
            .AddLinear(WingLeftName, AnimatedProperty.Rotation, new Vector3(0f, -PoliceCarLayout.FoldedYaw, 0f), Vector3.Zero, PoliceCarLayout.WingSeconds)
            .AddLinear(WingRightName, AnimatedProperty.Rotation, new Vector3(0f, PoliceCarLayout.FoldedYaw, 0f), Vector3.Zero, PoliceCarLayout.WingSeconds);
        animation.AddClip(clip);

        drive.booster =
        [
            Jet(game, root.Transform, meshes, PoliceCarLayout.JetLeft, 11),
            Jet(game, root.Transform, meshes, PoliceCarLayout.JetRight, 12),
        ];
        root.AddComponent<CarSounds>();
        return root;
    }

    /// <summary>The body collider follows the drawn lower body; a second box covers the cabin.</summary>
    private static void ShapeChassis(GameObject root, PoliceCarStyle style)
    {
        var body = root.GetComponent<BoxCollider>()!;
        // The collider starts 0.05 above the drawn underside but still ends at the belt line;
        // centre and height both derive from this raised bottom.
        var bottom = PoliceCarLayout.BodyBottom + 0.05f;
        body.Center = new Vector3(0f, (bottom + style.BeltLine) * 0.5f, 0f);
        body.Size = new Vector3(PoliceCarLayout.BodyWidth, style.BeltLine - bottom, PoliceCarLayout.BodyLength);
        // The cabin's box sits on an untagged child: only the body's own collider carries the
        // "Player" tag, so a checkpoint or traffic volume sees the car enter once.
        var cabinObject = root.Game.CreateObject("CabinCollider", root.Transform);
        var cabin = cabinObject.AddComponent<BoxCollider>();
        // Same box as the drawn cabin, standing on the belt line. For the saloon, 1.02 to 1.5
        // gives a centre height of 1.26 and a height of 0.48.
        cabin.Center = new Vector3(0f, (style.BeltLine + style.RoofHeight) * 0.5f, style.CabinOffset);
        cabin.Size = new Vector3(1.56f, style.RoofHeight - style.BeltLine, style.CabinLength);
    }

    /// <summary>
    /// The hub and collider stay on the fan object while the blades sit on a child of their own, so
    /// spinning the blades turns neither.
    /// </summary>
    private static (Fan fan, FanRotate spinner) MainPropeller(GameInstance game, Transform parent, PoliceCarMeshes meshes, DriveMe drive)
    {
        var fanObject = game.CreateObject("FanMain", parent);
        fanObject.Tag = "FAN";
        fanObject.Transform.LocalPosition = PoliceCarLayout.MainPropeller;
        Part(game, fanObject.Transform, "Hub", meshes.Hub, Vector3.Zero);
        var collider = fanObject.AddComponent<BoxCollider>();
        var r = PoliceCarLayout.MainPropellerRadius;
        // A square as wide as the propeller's diameter encloses the swept disc. In depth it runs
        // from -0.10 to 0.20, which takes in the blades at 0.09.
        collider.Size = new Vector3(r * 2f, r * 2f, 0.3f);
        collider.Center = new Vector3(0f, 0f, 0.05f);
        var fan = fanObject.AddComponent<Fan>();
        fan.DM = drive;
        fan.Imain = 1;

        var spinnerObject = Part(game, fanObject.Transform, "Spinner", meshes.MainBlades, new Vector3(0f, 0f, 0.09f));
        var spinner = spinnerObject.AddComponent<FanRotate>();
        // The blades stand still until this is enabled; Build passes the spinner to DriveMe as
        // FanR for that.
        spinner.Enabled = false;
        return (fan, spinner);
    }

    /// <summary>
    /// Builds either wing, with side (-1 left, 1 right) mirroring the position, the folded yaw and
    /// the fan's place along the span. Everything hangs from the pivot, so turning it carries
    /// panel, fan and collider together.
    /// </summary>
    private static void Wing(GameInstance game, Transform parent, string name, PoliceCarStyle style, Mesh mesh, float side, PoliceCarMeshes meshes, DriveMe drive)
    {
        var pivot = game.CreateObject(name, parent);
        pivot.Transform.LocalPosition = new Vector3(side * PoliceCarLayout.WingPivotX, PoliceCarLayout.WingPivotY(style), PoliceCarLayout.WingPivotZ(style));
        pivot.Transform.LocalEulerAngles = new Vector3(0f, side * PoliceCarLayout.FoldedYaw, 0f);
        Part(game, pivot.Transform, name + "Panel", mesh, Vector3.Zero);

        var fanObject = game.CreateObject(name + "Fan", pivot.Transform);
        fanObject.Tag = "FAN";
        fanObject.Transform.LocalPosition = new Vector3(side * PoliceCarLayout.SidePropellerAlongSpan, 0f, -0.05f);
        Part(game, fanObject.Transform, "Nacelle", meshes.Nacelle, Vector3.Zero);
        Part(game, fanObject.Transform, "Blades", meshes.SideBlades, new Vector3(0f, 0f, 0.44f));
        var collider = fanObject.AddComponent<BoxCollider>();
        var r = PoliceCarLayout.SidePropellerRadius;
        // Deeper than the nose fan's box: it reaches from -0.20 to 0.50 and so covers the blades
        // at 0.44.
        collider.Size = new Vector3(r * 2f, r * 2f, 0.7f);
        collider.Center = new Vector3(0f, 0f, 0.15f);
        var fan = fanObject.AddComponent<Fan>();
        fan.DM = drive;
        fan.Imain = 0;
    }

    /// <summary>A jet at the back: a nozzle and a flame that blows backwards while the wings are out.</summary>
    private static ParticleSystem Jet(GameInstance game, Transform parent, PoliceCarMeshes meshes, Vector3 at, int seed)
    {
        var nozzle = Part(game, parent, "Nozzle", meshes.Nozzle, at);
        var jet = game.CreateObject("Jet", nozzle.Transform);
        jet.Transform.LocalPosition = new Vector3(0f, 0f, -0.14f);
        // The half turn makes the emitter's forward axis point to the car's rear.
        jet.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var ps = jet.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.MaxParticles = 160;
        ps.Seed = seed;
        // At 90 particles a second, each living 0.35 s, about 32 are alive at once, well under the
        // limit of 160; raising rate or lifetime uses up that margin.
        ps.EmissionRate = 90f;
        ps.StartLifetime = 0.35f;
        ps.StartSpeed = 9f;
        ps.SpreadAngle = 7f;
        ps.StartSize = 0.32f;
        ps.EndSize = 0.08f;
        ps.StartColor = new Color32(255, 236, 150, 255);
        ps.EndColor = new Color32(255, 70, 20, 0);
        return ps;
    }

    /// <summary>A drawn part: a child at a local position with a mesh renderer.</summary>
    internal static GameObject Part(GameInstance game, Transform parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var obj = game.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
        return obj;
    }
}
