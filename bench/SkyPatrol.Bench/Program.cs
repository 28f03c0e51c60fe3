using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "render")
{
    SkyPatrol.Bench.CityRenderBench.Run();
    return;
}

if (args.Length > 0 && args[0] == "profile")
{
    SkyPatrol.Bench.CityFrameProfile.Run(args);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
