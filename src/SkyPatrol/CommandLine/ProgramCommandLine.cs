/*
 * Turns the program's arguments into a ProgramArguments with System.CommandLine. The constructor
 * attaches the checks and builds Root; Invoke then sets the action and parses, and the library
 * either reports errors or calls that action, which goes through Read. The option fields are also
 * the keys Read looks values up by, so a new option needs a field, an entry in Root and a line in
 * Read. RandomInputOptions holds its own options and joins in at the same two points, through
 * AddTo and Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace SkyPatrol.Desktop.CommandLine;

/// <summary>The program's command line: options, their checks, and the help text.</summary>
public sealed class ProgramCommandLine
{
    private readonly Option<string?> scene = new("--scene")
    {
        Description = "Start in the scene with this name.",
        HelpName = "NAME",
    };

    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Quit after this many frames.",
        HelpName = "N",
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG picture at this path.",
        HelpName = "PATH",
    };

    private readonly Option<string?> settings = new("--settings")
    {
        Description = "Use the settings file at this path.",
        HelpName = "PATH",
    };

    private readonly Option<int?> width = new("--width")
    {
        Description = "Window width in pixels (overrides the settings).",
        HelpName = "PIXELS",
    };

    private readonly Option<int?> height = new("--height")
    {
        Description = "Window height in pixels (overrides the settings).",
        HelpName = "PIXELS",
    };

    /// <summary>
    /// ZeroOrOne lets the option stand without a value, and the nullable type leaves room for "not
    /// asked", in which case the settings decide.
    /// </summary>
    private readonly Option<bool?> fullscreen = new("--fullscreen")
    {
        Description = "Run fullscreen (true) or in a window (false), overriding the settings.",
        HelpName = "true|false",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "Play a recorded run (a .replay file) instead of starting the game.",
        HelpName = "FILE",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "With --replay: play it with no window, as fast as it goes, and print a fingerprint of where it ended.",
    };

    private readonly RandomInputOptions randomInput = new();

    public ProgramCommandLine()
    {
        frames.Validators.Add(r => Positive(r, "--frames", 1));
        width.Validators.Add(r => Positive(r, "--width", Settings.WindowSettings.MinimumWidth));
        height.Validators.Add(r => Positive(r, "--height", Settings.WindowSettings.MinimumHeight));
        screenshot.Validators.Add(r =>
        {
            // The extension is compared without regard to case, so "shot.PNG" passes and
            // "shot.jpg" is refused. A null path adds no error here.
            if (r.GetValueOrDefault<string?>() is { } p && !p.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError("--screenshot must name a .png file.");
            }
        });
        scene.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && string.IsNullOrWhiteSpace(s))
            {
                r.AddError("--scene needs a scene name.");
            }
        });

        Root = new RootCommand("Sky Patrol: drive the city, unfold the wings, fly.")
        {
            scene, frames, screenshot, settings, width, height, fullscreen, replay, headless,
        };
        // Rules that join two options sit on the command, whose result can look up both. An option
        // that was not given reads as null, or as false for --headless.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(replay) is null)
            {
                r.AddError("--headless goes with --replay FILE.");
            }

            if (r.GetValue(replay) is not null && r.GetValue(scene) is not null)
            {
                r.AddError("--replay plays the level; it does not go with --scene.");
            }
        });
        // Needs Root to exist already, as it adds both options and a validator of its own to it.
        randomInput.AddTo(Root);
    }

    public RootCommand Root { get; }

    /// <summary>
    /// Bad input does not throw here: the errors are collected in the result, so look at them
    /// before passing it to Read.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>The parsed options of a result without errors.</summary>
    public ProgramArguments Read(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // A null result means the option was absent, which keeps "not asked" apart from a bare
        // "--fullscreen". An explicit false stays false, since only a missing value is replaced by
        // true.
        var fs = result.GetResult(fullscreen);
        return new ProgramArguments
        {
            Scene = result.GetValue(scene),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            SettingsPath = result.GetValue(settings),
            Width = result.GetValue(width),
            Height = result.GetValue(height),

            // A bare "--fullscreen" means true.
            Fullscreen = fs is null ? null : result.GetValue(fullscreen) ?? true,
            RandomInput = randomInput.Read(result),
            Replay = result.GetValue(replay),
            Headless = result.GetValue(headless),
        };
    }

    /// <summary>Parses and runs: <paramref name="run"/> gets the options; help and errors are written by the parser.</summary>
    public int Invoke(IReadOnlyList<string> args, Func<ProgramArguments, int> run, InvocationConfiguration? io = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        // The action is stored on the shared Root, so each call replaces the previous one. The
        // number run returns becomes the result of Invoke.
        Root.SetAction(result => run(Read(result)));
        return Parse(args).Invoke(io);
    }

    /// <summary>
    /// The minimum itself is allowed: with a minimum of 1, "--frames 0" is an error and "--frames
    /// 1" passes.
    /// </summary>
    private static void Positive(OptionResult r, string name, int minimum)
    {
        // Text that is not a number is reported by the parser itself.
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var v) && v < minimum)
        {
            r.AddError($"{name} must be at least {minimum}.");
        }
    }
}
