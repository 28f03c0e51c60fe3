using System.Reflection;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// Which build recorded a replay: the game's version and a hash of the game's and the engine's
/// compiled code (the same for every machine running the same build). A run replays exactly only on
/// the build that recorded it.
/// </summary>
public static class ReplayBuild
{
    private static readonly Lazy<string> CurrentBuild = new(Describe);

    public static string Current => CurrentBuild.Value;

    /// <summary>Null when the replay may be played on this build, or what stands in the way.</summary>
    public static string? Mismatch(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return replay.Build == Replay.AnyBuild || replay.Build == Current
            ? null
            : $"This replay was recorded with another build of the game ({replay.Build}); this is {Current}. It cannot be played on this build.";
    }

    private static string Describe()
    {
        var game = typeof(ReplayBuild).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? game.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            version = version[..plus];
        }

        var hash = 14695981039346656037UL;
        foreach (var id in new[] { game.ManifestModule.ModuleVersionId, typeof(GameInstance).Assembly.ManifestModule.ModuleVersionId })
        {
            foreach (var b in id.ToByteArray())
            {
                hash = (hash ^ b) * 1099511628211UL;
            }
        }

        return FormattableString.Invariant($"{version}/{hash:X16}");
    }
}
