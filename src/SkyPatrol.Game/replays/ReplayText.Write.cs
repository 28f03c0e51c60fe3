/*
 * Writes a Replay as text that Parse can read back, and computes the check that guards it. Write
 * puts out the header, then groups the changes by frame, then adds the end line and last of all
 * the hash of everything so far. The small helpers fix the spelling of numbers, flags, slots and
 * quoted text, and each has a counterpart in Reader, so a change to one needs the same change in
 * the other. Formatting uses the invariant culture, so the player's regional settings don't alter
 * a file.
 */
using System.Globalization;
using System.Text;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// The replay file: text, a header of one setting a line, then "frames" and one line for each frame
/// on which something changed, "end" on the last frame, and a check over everything above it.
/// docs/replays.md describes it for people writing one by hand.
/// </summary>
public static partial class ReplayText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var b = new StringBuilder(4096);
        b.Append(Replay.Magic).Append(' ').Append(Replay.FormatVersion).Append('\n');
        Line(b, $"build {replay.Build}");
        Line(b, $"car {replay.Car}");
        Line(b, $"mode {replay.Mode}");
        Line(b, $"seed {replay.Seed}");
        Line(b, $"advert-seed {replay.AdvertSeed}");
        // A part that is null gets no line, and reading the file then leaves that property as a
        // new Replay has it.
        if (replay.Clocks is { } c)
        {
            Line(b, $"clocks time={R(c.Time)} unscaled={R(c.UnscaledTime)} accumulator={R(c.Accumulator)} frame={c.FrameCount} scale={R(c.TimeScale)}");
        }

        if (replay.Adverts is { } a)
        {
            Line(b, $"adverts on={Flag(a.Enabled)} fill={R(a.FillRate)} load={R(a.LoadDelaySeconds)} retry={R(a.RewardedRetrySeconds)} interstitial={R(a.InterstitialSeconds)},{R(a.InterstitialCloseAfterSeconds)} rewarded={R(a.RewardedSeconds)},{R(a.RewardedCloseAfterSeconds)} reward-after-close={Flag(a.RewardAfterClose)} reward-interstitials={Flag(a.RewardInterstitials)} failures={(int)a.Failures}");
        }

        if (replay.AdvertState is { } s)
        {
            Line(b, $"advert-state initialised={Flag(s.Initialised)} callbacks={Flag(s.ClientSideCallbacks)} interstitial={Slot(s.Interstitial)} rewarded={Slot(s.Rewarded)} banner={Slot(s.Banner)} banner-shown={Flag(s.BannerShown)} banner-size={R(s.BannerSize.Width)},{R(s.BannerSize.Height)} banner-position={s.BannerPosition}");
        }

        if (replay.DeadZone != new InputState().GamepadDeadZone)
        {
            Line(b, $"dead-zone {R(replay.DeadZone)}");
        }

        foreach (var bind in replay.Bindings)
        {
            // An action with nothing bound on a device gives an empty list, as in "pad=", and Bind
            // requires the name to be there even so.
            Line(b, $"bind {bind.Action} keys={string.Join(',', bind.Keys)} pad={string.Join(',', bind.Buttons)}");
        }

        foreach (var e in replay.Saved)
        {
            // Tests for null and not for emptiness, so an empty text is still written as a text.
            if (e.Text is null)
            {
                Line(b, $"saved {e.Key}={e.Number}");
            }
            else
            {
                Line(b, $"saved-text {e.Key}={Quote(e.Text)}");
            }
        }

        if (replay.Result is { } result)
        {
            // Written without quotes or escapes, so the result has to fit on one line.
            Line(b, $"result {result}");
        }

        b.Append("frames\n");
        var i = 0;
        // Puts neighbouring changes with the same frame on one line: frames 0, 0, 5 give two
        // lines. The inner loop moves i on, which ends the outer one. Changes must already be in
        // frame order, as a frame number that comes back later would start a second line, which
        // Parse refuses.
        while (i < replay.Changes.Count)
        {
            var frame = replay.Changes[i].Frame;
            b.Append(frame.ToString(Inv));
            for (; i < replay.Changes.Count && replay.Changes[i].Frame == frame; i++)
            {
                b.Append(' ');
                Token(b, replay.Changes[i]);
            }

            b.Append('\n');
        }

        // Frames must be greater than the frame of the last change, or Parse refuses the end line.
        Line(b, $"{replay.Frames} end");
        // Taken after the end line with its line break and before the word "check", the same
        // stretch of text that Parse hashes.
        var check = Check(b.ToString());
        b.Append("check ").Append(check).Append('\n');
        return b.ToString();
    }

    /// <summary>FNV-1a over the text, as 16 hexadecimal digits: what the "check" line holds.</summary>
    public static string Check(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var ch in text)
        {
            // Works on whole UTF-16 characters, not bytes, so text beyond ASCII hashes differently
            // from a byte-wise FNV-1a over UTF-8. The product is expected to wrap at 64 bits.
            hash = (hash ^ ch) * 1099511628211UL;
        }

        return hash.ToString("X16", Inv);
    }

    /// <summary>
    /// Writes one change in the form Reader's Change accepts. Code holds the enum value, or the top
    /// of the fraction for a frame time, whose bottom is in X.
    /// </summary>
    private static void Token(StringBuilder b, ReplayChange c)
    {
        switch (c.Kind)
        {
            case ReplayChangeKind.FrameTime:
                b.Append("dt=").Append(new FrameTime(c.Code, (int)c.X).ToString());
                break;
            case ReplayChangeKind.Key:
                b.Append(c.Down ? '+' : '-').Append(((Key)c.Code).ToString());
                break;
            case ReplayChangeKind.PadButton:
                b.Append(c.Down ? '+' : '-').Append("pad.").Append(((GamepadButton)c.Code).ToString());
                break;
            case ReplayChangeKind.Mouse:
                b.Append(c.Down ? '+' : '-').Append("mouse.").Append(((MouseButton)c.Code).ToString());
                break;
            case ReplayChangeKind.Axis:
                b.Append("stick.").Append(((GamepadAxis)c.Code).ToString()).Append('=').Append(R(c.X));
                break;
            case ReplayChangeKind.Pointer:
                b.Append("pointer=").Append(R(c.X)).Append(',').Append(R(c.Y));
                break;
            case ReplayChangeKind.Window:
                b.Append("window=").Append(R(c.X)).Append('x').Append(R(c.Y));
                break;
            case ReplayChangeKind.Focus:
                b.Append("focus=").Append(c.Down ? '1' : '0');
                break;
            case ReplayChangeKind.PadConnected:
                b.Append("pad=").Append(c.Down ? '1' : '0');
                break;
        }
    }

    /// <summary>
    /// Takes a FormattableString so that the numbers are still unformatted on arrival and get the
    /// invariant culture; a plain string parameter would receive them already formatted for the
    /// current one.
    /// </summary>
    private static void Line(StringBuilder b, FormattableString line) => b.Append(line.ToString(Inv)).Append('\n');

    private static string R(double v) => v.ToString("R", Inv);

    /// <summary>
    /// Separate from the double form to keep floats short: 0.1f gives "0.1" here, but widened to a
    /// double it would give "0.10000000149011612". Both forms read back to the same value.
    /// </summary>
    private static string R(float v) => v.ToString("R", Inv);

    private static char Flag(bool v) => v ? '1' : '0';

    /// <summary>
    /// Ready wins over loading, and the due time is written only for a slot that is loading.
    /// </summary>
    private static string Slot(AdSlotState s) => s.Ready ? "ready" : s.Loading ? "loading:" + R(s.DueIn) : "none";

    private static string Quote(string text)
    {
        var b = new StringBuilder(text.Length + 2).Append('"');
        foreach (var ch in text)
        {
            _ = ch switch
            {
                '"' => b.Append("\\\""),
                '\\' => b.Append("\\\\"),
                '\n' => b.Append("\\n"),
                '\r' => b.Append("\\r"),
                '\t' => b.Append("\\t"),
                < ' ' => b.Append("\\u").Append(((int)ch).ToString("X4", Inv)),
                _ => b.Append(ch),
            };
        }

        return b.Append('"').ToString();
    }
}
