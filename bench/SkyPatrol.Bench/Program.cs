/*
 * Picks one tool from the first argument: a known word, matched exactly and with its case, runs
 * that tool's console version and returns before BenchmarkDotNet starts. Anything else, including
 * no arguments, goes unchanged to BenchmarkDotNet's own switcher.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "render")
{
    SkyPatrol.Bench.CityRenderBench.Run(args);
    return;
}

if (args.Length > 0 && args[0] == "vehicle-ratio")
{
    // The frame count runs in blocks of 50, so the default 4000 gives 80 blocks a side.
    SkyPatrol.Bench.VehiclePhysicsBench.RunInterleaved(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4000);
    return;
}

if (args.Length > 0 && args[0] == "pacing")
{
    SkyPatrol.Bench.FramePacingBench.Run(args);
    return;
}

if (args.Length > 0 && args[0] == "chunk-jumps")
{
    SkyPatrol.Bench.ChunkJumpProbe.Run(args);
    return;
}

if (args.Length > 0 && args[0] == "remote-data")
{
    SkyPatrol.Bench.RemoteDataFrames.Run();
    return;
}

if (args.Length > 0 && args[0] == "traffic")
{
    SkyPatrol.Bench.TrafficBench.RunConsole(args);
    return;
}

if (args.Length > 0 && args[0] == "level-start")
{
    SkyPatrol.Bench.LevelStartBench.Run(args);
    return;
}

if (args.Length > 0 && args[0] == "profile")
{
    SkyPatrol.Bench.CityFrameProfile.Run(args);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
