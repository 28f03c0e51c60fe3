using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Hosting;

namespace SkyPatrol.Desktop;

/// <summary>The desktop program's entry point.</summary>
public static class Program
{
    public static int Main(string[] args) => new ProgramCommandLine().Invoke(args, DesktopProgram.Run);
}
