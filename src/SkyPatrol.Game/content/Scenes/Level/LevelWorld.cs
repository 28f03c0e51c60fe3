/*
 * Builds a small world out of plain boxes under one root object: ground, two streets, buildings,
 * checkpoints, a traffic trigger and a parked car. Build places everything and combines the static
 * geometry as its last step, when the root is complete. Checkpoint and ParkedCar can also be
 * called alone with any parent and position. ParkedCar first makes sure the broken bumper template
 * is registered, because the bumper it creates loads that template at once.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// A compact stand-alone world for the level: ground, a long avenue with a cross street, blocks of
/// buildings, checkpoints along the avenue, a traffic volume and a parked car with doors.
/// </summary>
public static class LevelWorld
{
    private static readonly Color32 Asphalt = new(58, 60, 66, 255);
    private static readonly Color32 Grass = new(92, 140, 80, 255);

    /// <summary>
    /// Has the signature LevelScene.BuildWorld expects, so it can be assigned there as the level's
    /// world.
    /// </summary>
    public static void Build(GameInstance game)
    {
        var root = game.CreateObject("World");
        // One unit thick and centred at -0.5, so its top is at height 0, the level the other
        // heights here count from. It reaches from -200 to 800 along z.
        Slab(game, root.Transform, "Ground", new Vector3(0f, -0.5f, 300f), new Vector3(400f, 1f, 1000f), Grass, "CITY");
        Slab(game, root.Transform, "Avenue", new Vector3(0f, 0.05f, 300f), new Vector3(16f, 0.2f, 1000f), Asphalt, "Road");
        // Its top is at 0.16 and the avenue's at 0.15. The small step keeps the two surfaces from
        // flickering where they cross.
        Slab(game, root.Transform, "Cross Street", new Vector3(0f, 0.06f, 250f), new Vector3(400f, 0.2f, 14f), Asphalt, "Road");

        // A fixed seed gives the same buildings on each run. The draws are taken in sequence, so
        // adding or reordering one changes the buildings after it.
        var random = new Random(7);
        // Rows run from -150 to 774 in steps of 42. Buildings are 30 deep, which leaves 12 between
        // rows, and the last ends at 789, still on the ground.
        for (var z = -150f; z < 780f; z += 42f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (MathF.Abs(z - 250f) < 20f)
                {
                    continue;
                }

                var height = 8f + (random.NextSingle() * 40f);
                var width = 14f + (random.NextSingle() * 10f);
                // The largest results are 239, 229 and 229, so the casts to byte can't overflow.
                var colour = new Color32((byte)(150 + random.Next(90)), (byte)(140 + random.Next(90)), (byte)(130 + random.Next(100)), 255);
                // Half the width is added to 24, so the wall facing the avenue stands at 24 from
                // its middle whatever the width. Half the height as y sets the base on the ground.
                Slab(game, root.Transform, "Building", new Vector3(side * (24f + (width * 0.5f)), height * 0.5f, z), new Vector3(width, height, 30f), colour, "CITY");
            }
        }

        for (var i = 0; i < 10; i++)
        {
            // Ten arches on the avenue's centre line, from z = 60 to 690.
            Checkpoint(game, root.Transform, new Vector3(0f, 0f, 60f + (i * 70f)));
        }

        var traffic = game.CreateObject("Traffic Volume", root.Transform);
        // The volume covers 60 units to each side of the crossing at z = 250 and reaches from the
        // ground up to 10.
        traffic.Transform.Position = new Vector3(0f, 5f, 250f);
        traffic.AddComponent(new BoxCollider { Size = new Vector3(120f, 10f, 120f), IsTrigger = true });
        var cars = game.CreateObject("Traffic Group", root.Transform);
        traffic.AddComponent(new Trigger { AICars = cars });

        ParkedCar(game, root.Transform, new Vector3(12f, 0.8f, 120f));
        // Comes last because it works on what the root holds by now. Only the slabs are marked
        // IsStatic; the markers and the car have to stay free to change or move.
        StaticBatcher.Combine(root);
    }

    /// <summary>
    /// Makes a solid, static box whose mesh and collider share one size, so what is seen is what is
    /// hit. The name also names the material.
    /// </summary>
    private static GameObject Slab(GameInstance game, Transform parent, string name, Vector3 centre, Vector3 size, Color32 colour, string tag)
    {
        var obj = game.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = centre;
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size, colour), Material = new Material(name), IsStatic = true });
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A checkpoint arch: the volume pays the coin; the glowing marker inside disappears for 10 s.</summary>
    public static GameObject Checkpoint(GameInstance game, Transform parent, Vector3 position)
    {
        var point = game.CreateObject("CheckPoint", parent);
        point.Transform.Position = position;
        // The outer trigger belongs to the checkpoint itself, not to the marker, so it stays when
        // the marker is hidden. Its centre is raised by half its height, which puts its base at
        // the given position.
        point.AddComponent(new BoxCollider { Size = new Vector3(16f, 8f, 3f), Center = new Vector3(0f, 4f, 0f), IsTrigger = true });

        var marker = game.CreateObject("Marker", point.Transform);
        marker.Tag = "checkPoint";
        var ring = new MeshBuilder { Color = new Color32(255, 200, 40, 255) };
        ring.AddBox(new Vector3(-7.5f, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f));
        ring.AddBox(new Vector3(7.5f, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f));
        // The beam is 15.6 wide to end flush with the posts, whose outer faces are at 7.5 + 0.3 =
        // 7.8 on either side.
        ring.AddBox(new Vector3(0f, 7f, 0f), new Vector3(15.6f, 0.6f, 0.6f));
        ring.Color = new Color32(255, 230, 120, 255);
        ring.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(15f, 0.05f, 2f));
        marker.AddComponent(new MeshRenderer { Mesh = ring.Build("Checkpoint Arch"), Material = new Material("Checkpoint") { Emissive = new Color32(120, 90, 0, 255) } });
        marker.AddComponent(new BoxCollider { Size = new Vector3(15f, 7f, 2f), Center = new Vector3(0f, 3.5f, 0f), IsTrigger = true });
        point.AddComponent(new CheckPointScript { CP = marker });
        return point;
    }

    /// <summary>A parked car: doors on hinges that a hard hit frees, and a bumper that breaks off.</summary>
    public static GameObject ParkedCar(GameInstance game, Transform parent, Vector3 position)
    {
        EnsureBrokenBumper(game);
        var car = game.CreateObject("Parked Car", parent);
        car.Transform.Position = position;
        car.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1.9f, 1.1f, 4.3f), new Color32(170, 40, 40, 255)), Material = new Material("Parked Car") });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.1f, 4.3f) });
        // Kept in a variable because the door hinges connect to this body; it has to exist before
        // Door is called.
        var body = car.AddComponent(new Rigidbody { Mass = 1200f });

        var bumper = game.CreateObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0f, -0.3f, 2.25f);
        bumper.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1.9f, 0.35f, 0.3f), new Color32(40, 40, 44, 255)), Material = new Material("Bumper") });
        bumper.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 0.35f, 0.3f) });
        bumper.AddComponent(new ChildDestroy { MyTemplate = game.Templates.Load(BrokenBumper) });

        // Makes one door, with side -1 for left and 1 for right. At 1.0 from the middle and 0.08
        // thick, its inner face is at 0.96, just clear of the body's side at 0.95.
        GameObject Door(string name, float side)
        {
            var door = game.CreateObject(name, car.Transform);
            door.Transform.LocalPosition = new Vector3(side * 1.0f, 0.05f, 0.2f);
            door.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.08f, 0.9f, 1.2f), new Color32(190, 50, 50, 255)), Material = new Material(name) });
            door.AddComponent(new BoxCollider { Size = new Vector3(0.08f, 0.9f, 1.2f) });
            door.AddComponent(new Rigidbody { Mass = 25f });
            // The anchor is at half the door's length of 1.2, so the door turns about its front
            // edge, the end towards the bumper, around the vertical axis.
            door.AddComponent(new HingeJoint { ConnectedBody = body, Anchor = new Vector3(0f, 0f, 0.6f), Axis = Vector3.UnitY });
            return door;
        }

        car.AddComponent(new HeadParent { DoorLeft = Door("Door Left", -1f), DoorRight = Door("Door Right", 1f) });
        return car;
    }

    private const string BrokenBumper = "Broken_Bumper";

    /// <summary>
    /// Registers the template once per game, so any number of parked cars can call this first.
    /// </summary>
    private static void EnsureBrokenBumper(GameInstance game)
    {
        if (game.Templates.Contains(BrokenBumper))
        {
            return;
        }

        game.Templates.Register(BrokenBumper, g =>
        {
            var root = g.CreateObject(BrokenBumper);
            for (var i = 0; i < 2; i++)
            {
                var piece = g.CreateObject("Piece", root.Transform);
                // Puts the pieces at -0.475 and 0.475. At 0.9 wide they leave a gap of 0.05 and
                // together span 1.85, close to the whole bumper's 1.9.
                piece.Transform.LocalPosition = new Vector3((i - 0.5f) * 0.95f, 0f, 0f);
                piece.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.9f, 0.35f, 0.3f), new Color32(40, 40, 44, 255)), Material = new Material("Bumper Piece") });
                piece.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.35f, 0.3f) });
                piece.AddComponent(new Rigidbody { Mass = 8f });
                piece.AddComponent<Blast>();
            }

            // Schedules the removal after 10 seconds, pieces included as children of the root, so
            // debris doesn't pile up.
            g.Destroy(root, 10f);
            return root;
        });
    }
}
