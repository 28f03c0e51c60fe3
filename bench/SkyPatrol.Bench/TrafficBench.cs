using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Bench;

/// <summary>
/// AI traffic alone: 10, 100 or 1,000 active traffic cars (the templates "car_1" to "car_5"), each driving its
/// own square loop of 40 m sides on one ground slab, one physics step per frame. Divide the mean by the car
/// count for the cost per car per frame; the three sizes show whether it grows linearly.
/// </summary>
[MemoryDiagnoser]
public class TrafficBench
{
    private const float Spacing = 60f;

    private HeadlessHost host = null!;

    [Params(10, 100, 1000)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameTime: 0.01f);
        var game = host.Game;
        VehicleTemplates.Register(game);
        CityTemplates.Register(game);
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Cars));
        var rows = (Cars + columns - 1) / columns;
        var ground = game.CreateObject("Ground");
        ground.Transform.Position = new Vector3(columns * Spacing / 2f, -0.5f, rows * Spacing / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3((columns + 1) * Spacing, 1f, (rows + 1) * Spacing);
        for (var i = 0; i < Cars; i++)
        {
            var origin = new Vector3((i % columns) * Spacing + 10f, 0f, (i / columns) * Spacing + 10f);
            var group = game.CreateObject("Waypoints");
            group.Transform.Position = origin + new Vector3(0f, 0f, 40f);
            foreach (var corner in (ReadOnlySpan<Vector3>)[new(40f, 0f, 40f), new(40f, 0f, 0f), new(0f, 0f, 0f)])
            {
                game.CreateObject("Waypoint", group.Transform).Transform.Position = origin + corner;
            }

            var car = game.Instantiate(CityTemplates.Models[i % 5].Name, origin + new Vector3(0f, 0.05f, 10f), Quaternion.Identity)!;
            var driver = car.GetComponent<AICarDriving>()!;
            driver.PathGroup = group.Transform;
            driver.myoldPostionRotation = group.Transform;
            driver.Reset = false;
        }

        host.Step(500);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cars = host.Game.FindObjectsOfType<AICarDriving>();
        Console.WriteLine($"// {cars.Count} cars, mean speed {cars.Average(c => c.Speed):0.0} km/h");
        host.Dispose();
    }

    [Benchmark(Description = "traffic frame")]
    public void Frame() => host.Step();
}
