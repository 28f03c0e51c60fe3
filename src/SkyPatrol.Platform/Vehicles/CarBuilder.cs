using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Vehicles;

/// <summary>
/// Builds a standard car: a root with a 1,500 kg rigid body (no drag, low centre of mass), a box
/// body collider, four wheel colliders on children and a <see cref="CarController"/> wired to them.
/// The root's origin is at road level when the car rests on its wheels. Templates and tests start
/// from it and adjust.
/// </summary>
public static class CarBuilder
{
    public const float WheelRadius = 0.35f;
    public const float Track = 1.6f;
    public const float Wheelbase = 2.7f;

    public static GameObject Build(GameInstance game, string name, Vector3 position, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        using (game.Build())
        {
            var root = game.CreateObject(name);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation ?? Quaternion.Identity;
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 1500f;
            rb.Drag = 0f;
            rb.AngularDrag = 0.1f;
            rb.CenterOfMass = new Vector3(0f, 0.45f, 0f);
            var box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.95f, 0f);
            box.Size = new Vector3(1.8f, 0.8f, 4.3f);

            var car = root.AddComponent<CarController>();
            car.FrontLeftWheel = Wheel(game, root, "WheelFL", front: true, left: true);
            car.FrontRightWheel = Wheel(game, root, "WheelFR", front: true, left: false);
            car.RearLeftWheel = Wheel(game, root, "WheelRL", front: false, left: true);
            car.RearRightWheel = Wheel(game, root, "WheelRR", front: false, left: false);
            return root;
        }
    }

    private static CarWheel Wheel(GameInstance game, GameObject root, string name, bool front, bool left)
    {
        var obj = game.CreateObject(name, root.Transform);
        var wc = obj.AddComponent<WheelCollider>();
        wc.Radius = WheelRadius;
        wc.SuspensionDistance = 0.3f;
        // Mounted where the spring rests at half travel with the wheel on the road.
        obj.Transform.LocalPosition = new Vector3(left ? -Track / 2f : Track / 2f, WheelRadius + (wc.SuspensionDistance * 0.5f), front ? Wheelbase / 2f : -Wheelbase / 2f);
        wc.ForceAppPointDistance = 0.25f;
        return new CarWheel(wc, front, left);
    }
}
