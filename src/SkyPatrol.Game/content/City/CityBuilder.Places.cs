using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    /// <summary>Local z of the checkpoint on the east road: between the middle block's corner and the chunk's edge.</summary>
    internal const float CheckpointAlongZ = 124f;

    /// <summary>Local x of the checkpoint on the south road, on the side of the middle block's loops.</summary>
    internal const float CheckpointAlongX = -24f;

    /// <summary>
    /// Two checkpoint arches per chunk (the level's own checkpoint, <see cref="LevelWorld.Checkpoint"/>):
    /// across the east road along z and across the south road along x, away from the crossings.
    /// </summary>
    private static void AddCheckpoints(ChunkBuild b)
    {
        LevelWorld.Checkpoint(b.Game, b.Chunk.Transform, b.Chunk.Transform.TransformPoint(new Vector3(CityLayout.RoadXs[1], 0f, CheckpointAlongZ)));
        var alongX = LevelWorld.Checkpoint(b.Game, b.Chunk.Transform, b.Chunk.Transform.TransformPoint(new Vector3(CheckpointAlongX, 0f, CityLayout.RoadZs[0])));
        alongX.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }

    /// <summary>
    /// A parked car in a bay of the middle block's parking row, nose to the kerb: a saloon body on a rigid
    /// body, two doors on hinges held shut until a hard hit frees them (<see cref="HeadParent"/>), and a
    /// front bumper that breaks off (<see cref="ChildDestroy"/>).
    /// </summary>
    private static void AddParkedCar(ChunkBuild b)
    {
        var model = CityTemplates.Models[b.Random.Next(2)] with { Paint = b.Pick(ParkedPaints) };
        var rowZ = -CityLayout.RoadAlongX + (HalfRoad + CityLayout.SidewalkWidth + 1.5f) + (ParkingDepth / 2f);
        var bayX = -CityLayout.RoadAlongZ + HalfRoad + CityLayout.SidewalkWidth + 1.5f + 2f + (3f * b.Random.Next(2, 12)) + 1.5f;
        var car = b.Child("Parked Car", new Vector3(bayX, CarModel.Clearance + 0.02f, rowZ));
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var paint = new Material("Parked Car");
        var bodyHeight = model.BodyHeight + model.CabinHeight;
        car.AddComponent(new MeshRenderer { Mesh = ParkedBody(model), Material = paint });
        car.AddComponent(new BoxCollider { Size = new Vector3(model.Width, bodyHeight, model.Length), Center = new Vector3(0f, bodyHeight / 2f, 0f) });
        var body = car.AddComponent(new Rigidbody { Mass = model.Mass });

        var bumper = b.Game.CreateObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0f, 0.15f, (model.Length / 2f) + 0.14f);
        var bumperSize = new Vector3(model.Width, 0.25f, 0.25f);
        bumper.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(bumperSize, new Color32(40, 40, 44)), Material = paint });
        bumper.AddComponent(new BoxCollider { Size = bumperSize });
        bumper.AddComponent(new ChildDestroy { MyTemplate = b.Game.Templates.Load(CityTemplates.BrokenBumper) });

        GameObject Door(string name, float side)
        {
            var size = new Vector3(0.08f, model.BodyHeight * 0.9f, 1.1f);
            var door = b.Game.CreateObject(name, car.Transform);
            door.Transform.LocalPosition = new Vector3(side * ((model.Width / 2f) + 0.05f), model.BodyHeight * 0.5f, 0.35f);
            door.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size, model.Paint), Material = paint });
            door.AddComponent(new BoxCollider { Size = size });
            door.AddComponent(new Rigidbody { Mass = 25f });
            door.AddComponent(new HingeJoint { ConnectedBody = body, Anchor = new Vector3(0f, 0f, size.Z / 2f), Axis = Vector3.UnitY });
            return door;
        }

        car.AddComponent(new HeadParent { DoorLeft = Door("Door Left", -1f), DoorRight = Door("Door Right", 1f) });
    }

    private static readonly Color32[] ParkedPaints = [new(120, 124, 130), new(30, 32, 36), new(150, 30, 34), new(214, 214, 210), new(40, 70, 110)];

    /// <summary>The car's body mesh lifted so that its root is the body's underside.</summary>
    private static Mesh ParkedBody(CarModel model)
    {
        var builder = new MeshBuilder();
        builder.AddMesh(CityTemplates.CarBody(model, charred: false), Matrix4x4.CreateTranslation(0f, -CarModel.Clearance, 0f), Color32.White);
        return builder.Build("Parked Car");
    }
}
