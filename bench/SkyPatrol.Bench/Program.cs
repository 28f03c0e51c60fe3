using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "profile")
{
    SkyPatrol.Bench.ProfileTemp.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
