using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.Traffic;

/// <summary>
/// A headless stretch of road at 60 frames a second with real physics, the traffic templates, and one
/// traffic car on it facing +z with a waypoint group of its own: the group object at (0, 0, 40) and
/// children at (30, 0, 80) and (0, 0, 120). The car's reset pose is 50 m to the side.
/// </summary>
internal sealed class TrafficRig : IDisposable
{
    public TrafficRig(string template = "car_1", string? name = null, Vector3? start = null, bool kinematic = false)
    {
        Host = new TestGame();
        VehicleTemplates.Register(Game);
        CityTemplates.Register(Game);
        Static("Ground", "CITY", new Vector3(0f, -0.5f, 0f), new Vector3(600f, 1f, 600f));

        Group = Game.CreateObject("Waypoints");
        Group.Transform.Position = new Vector3(0f, 0f, 40f);
        Waypoint("A", new Vector3(30f, 0f, 80f));
        Waypoint("B", new Vector3(0f, 0f, 120f));
        Pose = Game.CreateObject("Car Start").Transform;
        Pose.Position = new Vector3(50f, 0.05f, 0f);

        Car = Game.Instantiate(template, start ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity)!;
        Car.Name = name ?? template;
        Body = Car.GetComponent<Rigidbody>()!;
        Body.IsKinematic = kinematic;
        Driver = Car.GetComponent<AICarDriving>()!;
        Driver.PathGroup = Group.Transform;
        Driver.myoldPostionRotation = Pose;
    }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public GameObject Group { get; }

    public Transform Pose { get; }

    public GameObject Car { get; }

    public Rigidbody Body { get; }

    public AICarDriving Driver { get; }

    public GameObject Waypoint(string name, Vector3 world)
    {
        var w = Game.CreateObject(name, Group.Transform);
        w.Transform.Position = world;
        return w;
    }

    public GameObject Static(string name, string tag, Vector3 center, Vector3 size)
    {
        var obj = Game.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A kinematic box tagged <paramref name="tag"/>, standing in for the player's car.</summary>
    public GameObject Mover(string tag, Vector3 position)
    {
        var obj = Game.CreateObject(tag + " Box");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1500f });
        return obj;
    }

    public List<GameObject> Named(string name) => Game.AllObjects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    public void Dispose() => Host.Dispose();
}
