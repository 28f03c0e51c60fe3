using System.Globalization;
using System.Numerics;
using System.Text;

namespace SkyPatrol.Game.Replays;

/// <summary>Where the car was at a moment of a run: seconds of play, position, heading in degrees.</summary>
public readonly record struct GhostSample(float Seconds, Vector3 Position, float Yaw);

/// <summary>
/// The path of a kept run for its ghost: the car's place every <see cref="Interval"/> seconds of play
/// and the second it passed each checkpoint. Kept beside the best run as text ("best-mode1.ghost").
/// </summary>
public sealed class GhostTrack
{
    public const float Interval = 0.2f;

    private const string Magic = "skypatrol-ghost 1";

    public List<GhostSample> Samples { get; } = new(2048);

    public List<float> Checkpoints { get; } = [];

    /// <summary>Where the car was <paramref name="seconds"/> into the run, between the samples either side; null past its end.</summary>
    public GhostSample? At(float seconds)
    {
        var s = Samples;
        if (s.Count == 0 || seconds > s[^1].Seconds)
        {
            return null;
        }

        var i = Math.Clamp((int)(seconds / Interval), 0, s.Count - 1);
        while (i > 0 && s[i].Seconds > seconds)
        {
            i--;
        }

        while (i + 1 < s.Count && s[i + 1].Seconds <= seconds)
        {
            i++;
        }

        if (i + 1 >= s.Count)
        {
            return s[i];
        }

        var (a, b) = (s[i], s[i + 1]);
        var t = b.Seconds > a.Seconds ? Math.Clamp((seconds - a.Seconds) / (b.Seconds - a.Seconds), 0f, 1f) : 0f;
        var turn = ((b.Yaw - a.Yaw + 540f) % 360f) - 180f;
        return new GhostSample(seconds, Vector3.Lerp(a.Position, b.Position, t), a.Yaw + (turn * t));
    }

    public string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder(Samples.Count * 32).Append(Magic).Append('\n');
        b.Append("checkpoints");
        foreach (var c in Checkpoints)
        {
            b.Append(' ').Append(c.ToString("0.00", inv));
        }

        b.Append('\n');
        foreach (var s in Samples)
        {
            b.Append(s.Seconds.ToString("0.00", inv)).Append(' ')
                .Append(s.Position.X.ToString("0.00", inv)).Append(' ')
                .Append(s.Position.Y.ToString("0.00", inv)).Append(' ')
                .Append(s.Position.Z.ToString("0.00", inv)).Append(' ')
                .Append(s.Yaw.ToString("0.0", inv)).Append('\n');
        }

        return b.ToString();
    }

    /// <summary>The track in a ghost file, or null when the text is not one (a ghost that does not read is no ghost).</summary>
    public static GhostTrack? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2 || lines[0].Trim() != Magic || !lines[1].StartsWith("checkpoints", StringComparison.Ordinal))
        {
            return null;
        }

        var inv = CultureInfo.InvariantCulture;
        var track = new GhostTrack();
        foreach (var c in lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            if (!float.TryParse(c, NumberStyles.Float, inv, out var v) || !float.IsFinite(v))
            {
                return null;
            }

            track.Checkpoints.Add(v);
        }

        for (var i = 2; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var v = new float[5];
            if (p.Length != 5)
            {
                return null;
            }

            for (var k = 0; k < 5; k++)
            {
                if (!float.TryParse(p[k], NumberStyles.Float, inv, out v[k]) || !float.IsFinite(v[k]))
                {
                    return null;
                }
            }

            if (track.Samples.Count > 0 && v[0] < track.Samples[^1].Seconds)
            {
                return null;
            }

            track.Samples.Add(new GhostSample(v[0], new Vector3(v[1], v[2], v[3]), v[4]));
        }

        return track;
    }
}
