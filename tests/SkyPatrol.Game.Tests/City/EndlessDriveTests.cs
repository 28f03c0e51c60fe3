using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Tests.City;

/// <summary>Ten minutes of game time straight along z at 150 km/h through the recycled city.</summary>
[Collection("Statics")]
public sealed class EndlessDriveTests
{
    [Fact]
    public void TenMinutesAt150KmhAlongZNeverLeaveTheCity()
    {
        using var host = new TestGame();
        VehicleTemplates.Register(host.Game);
        // No traffic: the drive is about the ground coming round, not about meeting cars on the way.
        var city = CityBuilder.Build(host.Game, new CityOptions { TrafficCarsPerChunk = 0 });

        // The scripted driver: a car-sized body on the avenue through the origin, held at 150 km/h along +z.
        var car = host.Game.CreateObject("Scripted Driver");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0f, 1.2f, 0f);
        car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
        var body = car.AddComponent(new Rigidbody { UseGravity = false, Mass = 1500f });
        var velocity = new Vector3(0f, 0f, 150f / 3.6f);

        var jumps = 0;
        var lastZ = city.Chunks.Select(c => c.Transform.Position.Z).ToArray();
        for (var second = 1; second <= 600; second++)
        {
            for (var f = 0; f < 60; f++)
            {
                body.Velocity = velocity;
                body.AngularVelocity = Vector3.Zero;
                host.Step();
            }

            var at = car.Transform.Position;
            Assert.True(
                host.Game.Physics.Raycast(at, -Vector3.UnitY, out var hit, 5f, ignore: body) && hit.Collider.GameObject.Tag is "Road" or "CITY",
                $"ground under the car at {at} after {second} s");
            for (var i = 0; i < city.Chunks.Count; i++)
            {
                var c = city.Chunks[i].Transform.Position;
                Assert.True(MathF.Abs(c.Z - at.Z) <= CityLayout.RepeatZ && MathF.Abs(c.X - at.X) <= CityLayout.RepeatX, $"{city.Chunks[i].Name} at {c}, the car at {at} after {second} s");
                if (c.Z != lastZ[i])
                {
                    jumps++;
                    lastZ[i] = c.Z;
                }
            }
        }

        var distance = car.Transform.Position.Z;
        Assert.InRange(distance, 24_900f, 25_100f);

        // Every chunk has come round again and again: about 19 repeat lengths driven, 16 chunks each time.
        Assert.InRange(jumps, 16 * 18, 16 * 19);
    }
}
