using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Hosting;

namespace SkyPatrol.Desktop;

/// <summary>The desktop program's entry point.</summary>
public static class Program
{
    public static int Main(string[] args) => new ProgramCommandLine().Invoke(args, a => a is { Replay: { } file, Headless: true } ? RunHeadlessReplay(file) : DesktopProgram.Run(a));

    // The fingerprint is the program's answer, not a log line: it goes to the standard output alone.
#pragma warning disable RS0030
    private static int RunHeadlessReplay(string file) => HeadlessReplay.Run(file, Console.Out, Console.Error);
#pragma warning restore RS0030
}
