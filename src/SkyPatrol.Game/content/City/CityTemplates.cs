/*
 * Registers factories that assemble traffic cars, wrecks, tyre smoke and a loose bumper whenever a
 * template is instantiated. Register builds the meshes and the one material up front, and the
 * factories capture them, so instances share them and only objects and components are made per
 * copy. Each CarModel drives both the mesh from CarBody and the colliders here, which therefore
 * have to agree on sizes and on where the root lies.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The city's object templates: the traffic cars "car_1" to "car_5" (hatchback, saloon, van, pickup, taxi:
/// rigid body, four wheel colliders with wheel models that follow them, a centre-of-mass marker and a
/// sensor volume ahead that holds the car while the player is in it), their wrecks "car_1Blast" to
/// "car_5Blast" (charred bodies that hang for a second and then fall, with the tyre pop), the "TirePop"
/// smoke and the parked car's broken bumper.
/// </summary>
public static partial class CityTemplates
{
    /// <summary>The broken version of a parked car's bumper.</summary>
    public const string BrokenBumper = "ParkedCarBumperBroken";

    /// <summary>
    /// Names double as template names, and the wreck's is the name plus "Blast". The first entry's
    /// name is also what Register looks up to see whether it has already run. The taxi has the
    /// saloon's measurements and mass, and differs in name, shape and paint.
    /// </summary>
    internal static readonly CarModel[] Models =
    [
        new("car_1", CarShape.Hatchback, 3.9f, 1.75f, 0.7f, 0.65f, 2.0f, -0.35f, new Color32(200, 40, 36), 1100f),
        new("car_2", CarShape.Sedan, 4.6f, 1.8f, 0.65f, 0.6f, 2.3f, -0.15f, new Color32(38, 78, 160), 1350f),
        new("car_3", CarShape.Van, 4.9f, 1.95f, 1.3f, 0.6f, 4.2f, -0.2f, new Color32(232, 232, 228), 1700f),
        new("car_4", CarShape.Pickup, 5.2f, 1.9f, 0.8f, 0.7f, 1.8f, 0.55f, new Color32(64, 108, 76), 1800f),
        new("car_5", CarShape.Taxi, 4.6f, 1.8f, 0.65f, 0.6f, 2.3f, -0.15f, new Color32(246, 196, 32), 1350f),
    ];

    /// <summary>Registers the templates; a second call on the same game leaves the first ones.</summary>
    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // One name stands for the whole set, since the templates are registered together.
        if (game.Templates.Contains(Models[0].Name))
        {
            return;
        }

        var wheel = WheelMesh();
        var paint = new Material("Car");
        foreach (var model in Models)
        {
            var body = CarBody(model, charred: false);
            var wreck = CarBody(model, charred: true);
            // The foreach variable and the two meshes are new in each pass, so each factory keeps
            // its own model.
            game.Templates.Register(model.Name, g => BuildCar(g, model, body, wheel, paint));
            game.Templates.Register(model.Name + "Blast", g => BuildWreck(g, model, wreck, paint));
        }

        game.Templates.Register(Anim.EffectTemplate, BuildTirePop);
        var bumper = MeshBuilder.Box(new Vector3(1.7f, 0.25f, 0.25f), new Color32(40, 40, 44), "Bumper");
        game.Templates.Register(BrokenBumper, g => BuildBrokenBumper(g, bumper, paint));
    }

    /// <summary>
    /// Puts the root at ground level between the wheels, with the body, wheel and sensor positions
    /// measured from there. AICarDriving comes after the parts it refers to: the wheel colliders
    /// and the centre-of-mass marker.
    /// </summary>
    private static GameObject BuildCar(GameInstance game, CarModel model, Mesh body, Mesh wheel, Material paint)
    {
        var car = game.CreateObject(model.Name);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = model.Mass;
        rb.Drag = 0f;
        rb.AngularDrag = 0.1f;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(model.Width, model.BodyHeight + model.CabinHeight, model.Length);
        // The box spans body and cabin, lifted by the clearance just as CarBody lifts the intact
        // mesh.
        box.Center = new Vector3(0f, CarModel.Clearance + ((model.BodyHeight + model.CabinHeight) / 2f), 0f);
        var view = car.AddComponent<MeshRenderer>();
        view.Mesh = body;
        view.Material = paint;

        var com = game.CreateObject("COM", car.Transform);
        com.Transform.LocalPosition = new Vector3(0f, 0.45f, 0.05f);

        // The tyre is 0.22 wide, so its outer face stays 0.11 inside the body's side. A car 1.8
        // wide and 4.6 long gets wheels at x = ±0.68 and z = ±1.5.
        var halfTrack = (model.Width / 2f) - 0.22f;
        var axle = (model.Length / 2f) - 0.8f;
        var wheels = new WheelCollider[4];
        (string Name, float X, float Z)[] spots = [("FL", -halfTrack, axle), ("FR", halfTrack, axle), ("RL", -halfTrack, -axle), ("RR", halfTrack, -axle)];
        // The order front left, front right, rear left, rear right carries over to the WC array,
        // so changing spots changes which wheel each index means.
        for (var i = 0; i < spots.Length; i++)
        {
            var (name, x, z) = spots[i];
            var mount = game.CreateObject("WC " + name, car.Transform);
            mount.Transform.LocalPosition = new Vector3(x, CarModel.MountHeight, z);
            var wc = mount.AddComponent<WheelCollider>();
            wc.Radius = CarModel.WheelRadius;
            wc.SuspensionDistance = 0.2f;
            wc.Spring = 30000f;
            wc.Damper = 3500f;
            wc.ForceAppPointDistance = 0.25f;
            wheels[i] = wc;

            // The visible wheel is a child of the car, not of the mount, and is tied to its
            // collider only through WheelAlignment. Its starting height of one radius rests the
            // tyre on y = 0.
            var model3d = game.CreateObject("Wheel " + name, car.Transform);
            model3d.Transform.LocalPosition = new Vector3(x, CarModel.WheelRadius, z);
            var wr = model3d.AddComponent<MeshRenderer>();
            wr.Mesh = wheel;
            wr.Material = paint;
            model3d.AddComponent(new WheelAlignment { correspondingCollider = wc });
        }

        var sensor = game.CreateObject("Sensor", car.Transform);
        var volume = sensor.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(model.Width + 0.8f, 1.6f, 7f);
        // Half the 7-unit depth is added to the car's half length, so the volume starts at the
        // body's front face and reaches 7 units ahead. It is 0.4 wider than the car on each side
        // and spans heights 0.5 to 2.1.
        volume.Center = new Vector3(0f, 1.3f, (model.Length / 2f) + 3.5f);
        sensor.AddComponent<AITrigger>();

        // Drive and braking scale with mass so that light and heavy models behave alike: a mass of
        // 1350 gives 216 and 472.5.
        car.AddComponent(new AICarDriving
        {
            WC = wheels,
            COM = com.Transform,
            maxTorque = model.Mass * 0.16f,
            deaccelarationSpeed = model.Mass * 0.35f,
            TopSpeed = 32f,
            distance = 4f,
            maxSteer = 38f,
        });
        car.AddComponent<TrafficSound>();
        return car;
    }

    private static GameObject BuildWreck(GameInstance game, CarModel model, Mesh body, Material paint)
    {
        var wreck = game.CreateObject(model.Name + "Blast");
        var rb = wreck.AddComponent<Rigidbody>();
        rb.Mass = model.Mass * 0.8f;
        // Kinematic and without gravity, the wreck hangs where it is placed until these two
        // settings are changed.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = wreck.AddComponent<BoxCollider>();
        box.Size = new Vector3(model.Width, model.BodyHeight + model.CabinHeight, model.Length);
        // There is no clearance here, because the charred mesh has its underside at the root.
        box.Center = new Vector3(0f, (model.BodyHeight + model.CabinHeight) / 2f, 0f);
        var view = wreck.AddComponent<MeshRenderer>();
        view.Mesh = body;
        view.Material = paint;
        wreck.AddComponent<Anim>();
        return wreck;
    }

    private static GameObject BuildTirePop(GameInstance game)
    {
        var pop = game.CreateObject(Anim.EffectTemplate);
        // With no steady emission and no looping, the burst of 24 particles at time 0 is the whole
        // effect. Each one grows from 0.5 to 2.2 and fades to clear over its 1.6 seconds.
        var smoke = new ParticleSystem
        {
            Looping = false,
            Duration = 1f,
            EmissionRate = 0f,
            StartLifetime = 1.6f,
            StartSpeed = 2.5f,
            StartSize = 0.5f,
            EndSize = 2.2f,
            StartColor = new Color32(90, 90, 92, 220),
            EndColor = new Color32(170, 170, 172, 0),
            SpreadAngle = 70f,
            ShapeRadius = 0.8f,
            Gravity = -0.6f,
            Damping = 1.2f,
        };
        smoke.Bursts.Add(new ParticleBurst(0f, 24));
        pop.AddComponent(smoke);
        return pop;
    }

    private static GameObject BuildBrokenBumper(GameInstance game, Mesh mesh, Material paint)
    {
        var part = game.CreateObject(BrokenBumper);
        part.AddComponent<Rigidbody>().Mass = 15f;
        // The same size as the box mesh made in Register; change both together.
        part.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.25f, 0.25f);
        var view = part.AddComponent<MeshRenderer>();
        view.Mesh = mesh;
        view.Material = paint;
        return part;
    }
}
