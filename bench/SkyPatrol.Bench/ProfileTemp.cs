/*
 * Times the physics benchmark's layers with a stopwatch, from its whole frame down to the engine
 * step alone, then prints a breakdown by phase. All measurements advance the same world, so each
 * starts from the state the previous one left.
 */
using System.Diagnostics;
namespace SkyPatrol.Bench;
public static class ProfileTemp
{
    public static void Run()
    {
        var b = new VehiclePhysicsBench();
        b.Setup();
        // The field is found by its name as a string, so renaming it still compiles but fails here
        // at run time.
        var host = (SkyPatrol.Platform.Hosting.HeadlessHost)typeof(VehiclePhysicsBench).GetField("host", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(b)!;
        var phys = host.Game.Physics;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 2000; i++) b.BareJitter();
            var bare = sw.Elapsed.TotalMilliseconds / 2000;
            sw.Restart();
            for (int i = 0; i < 2000; i++) b.GameFrame();
            var frame = sw.Elapsed.TotalMilliseconds / 2000;
            sw.Restart();
            for (int i = 0; i < 2000; i++) phys.Step(0.01f);
            var step = sw.Elapsed.TotalMilliseconds / 2000;
            sw.Restart();
            for (int i = 0; i < 2000; i++) phys.Engine.Step(0.01f, false);
            var engine = sw.Elapsed.TotalMilliseconds / 2000;
            Console.WriteLine($"bare {bare*1000:F1} us  frame {frame*1000:F1} us  physics.Step {step*1000:F1} us  engine only {engine*1000:F1} us");
        }
        // Drops what the rounds above accumulated, so the totals cover just the 2000 steps that
        // Print divides by.
        Array.Clear(SkyPatrol.Platform.Physics.PhysicsWorld.Prof);
        for (int i = 0; i < 2000; i++) phys.Step(0.01f);
        ProfileTemp2.Print(2000);
        // Stays at 1 afterwards, so this measurement has to come last.
        phys.WheelIterations = 1;
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < 2000; i++) phys.Step(0.01f);
        // Milliseconds times 1000 over 2000 steps is a division by 2: 50 ms means 25 us a step.
        Console.WriteLine($"physics.Step 1 iteration {sw2.Elapsed.TotalMilliseconds / 2} us");
    }
}
public static class ProfileTemp2
{
    public static void Print(int n)
    {
        var p = SkyPatrol.Platform.Physics.PhysicsWorld.Prof;
        // Turns stopwatch ticks into microseconds per step.
        var f = 1e6 / Stopwatch.Frequency / n;
        Console.WriteLine($"push {p[0]*f:F1} wheels {p[1]*f:F1} remember {p[2]*f:F1} engine {p[3]*f:F1} pull+triggers {p[4]*f:F1}");
        Array.Clear(p);
    }
}
