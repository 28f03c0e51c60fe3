using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Bench;

/// <summary>
/// AI traffic alone: 10, 100 or 1,000 active traffic cars (the templates "car_1" to "car_5") on one ground
/// slab, one physics step per frame, meeting what a city's traffic meets: two cars share each square loop of
/// 40 m sides, half a lap apart (each one's sensor ahead of it comes and goes over the other's body as
/// their speeds differ), a building stands beside each loop close enough for the sensors to sweep it, and a
/// traffic volume over half of each loop is entered and left every lap. Divide the mean by the car count
/// for the cost per car per frame; the three sizes show whether it grows linearly. `traffic [cars]
/// [frames]` times it without the harness.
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
        var loops = (Cars + 1) / 2;
        for (var l = 0; l < loops; l++)
        {
            var origin = new Vector3((l % columns) * Spacing + 10f, 0f, (l / columns) * Spacing + 10f);
            var group = game.CreateObject("Waypoints");
            group.Transform.Position = origin + new Vector3(0f, 0f, 40f);
            foreach (var corner in (ReadOnlySpan<Vector3>)[new(40f, 0f, 40f), new(40f, 0f, 0f), new(0f, 0f, 0f)])
            {
                game.CreateObject("Waypoint", group.Transform).Transform.Position = origin + corner;
            }

            // A building inside the loop six metres off its path by the second corner (the sensors sweep it as
            // the cars turn there), and a traffic volume over the loop's near half.
            var building = game.CreateObject("Building");
            building.Transform.Position = origin + new Vector3(30f, 5f, 10f);
            building.AddComponent<BoxCollider>().Size = new Vector3(8f, 10f, 8f);
            var volume = game.CreateObject("Traffic volume");
            volume.Transform.Position = origin + new Vector3(20f, 1f, 10f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(50f, 3f, 26f);
            box.IsTrigger = true;

            for (var k = 0; k < 2 && (l * 2) + k < Cars; k++)
            {
                var i = (l * 2) + k;
                var start = k == 0 ? origin + new Vector3(0f, 0.05f, 10f) : origin + new Vector3(40f, 0.05f, 30f);
                var turn = k == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var car = game.Instantiate(CityTemplates.Models[i % 5].Name, start, turn)!;
                var driver = car.GetComponent<AICarDriving>()!;
                driver.PathGroup = group.Transform;
                driver.myoldPostionRotation = group.Transform;
                driver.Reset = false;
            }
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

    /// <summary>The benchmark's frames timed without the harness: microseconds a car a step, and the trigger pairs met.</summary>
    public static void RunConsole(string[] args)
    {
        var cars = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var bench = new TrafficBench { Cars = cars };
        bench.Setup();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            bench.Frame();
        }

        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        Console.WriteLine($"{cars} cars, {frames} steps: {sw.Elapsed.TotalMilliseconds * 1000 / frames / cars:0.00} us a car a step ({sw.Elapsed.TotalMilliseconds * 1000 / frames:0} us a step); {(double)allocated / frames:0} B allocated a step, {collections} collections");
        bench.Cleanup();
    }
}
