/*
 * Turns the text of a replay back into a Replay, refusing malformed text with a
 * ReplayFileException that carries a line number counted from 1. ReadFile checks the size and
 * hands the text to Parse, which tests the first line and then walks the rest in three stages:
 * header lines up to "frames", frame lines up to "end", then an optional check line. Parse
 * enforces the order of the stages, while a Reader made for that one parse turns each line into
 * values on the Replay and remembers what is held down and the last frame number. The Replay is
 * returned only if the whole walk succeeds, so a caller never gets a half-filled one.
 */
using System.Globalization;
using System.Text;
using SkyPatrol.Game.Options;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Ads;

namespace SkyPatrol.Game.Replays;

public static partial class ReplayText
{
    /// <summary>Longest file read: a run of an hour is well under this.</summary>
    public const int MaxLength = 8 * 1024 * 1024;

    /// <summary>Reads a replay file; anything it cannot take is a <see cref="ReplayFileException"/> naming the line.</summary>
    public static Replay ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"There is no replay file {path}.", path);
        }

        // The size is tested before the file is read, so an oversized file is never loaded into
        // memory. This compares bytes; Parse applies the same limit again to characters, for
        // callers that bring their own text.
        if (info.Length > MaxLength)
        {
            throw new ReplayFileException(1, $"the file is {info.Length / (1024 * 1024)} MB; a replay is never more than {MaxLength / (1024 * 1024)} MB");
        }

        return Parse(File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>Parses a replay's text (see <see cref="Write"/>).</summary>
    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength)
        {
            throw new ReplayFileException(1, "the text is too long for a replay");
        }

        var lines = text.Split('\n');
        var count = lines.Length;
        // Text that ends in a line break splits into one extra empty piece: "a\nb\n" gives three,
        // of which two count. Dropping it keeps the line numbers in the "cut short" messages on
        // the last real line.
        if (count > 0 && lines[^1].Length == 0)
        {
            count--;
        }

        // Empty text splits into a single empty piece, so the count is already 0 here and lines[0]
        // is not looked at.
        if (count == 0 || lines[0].TrimEnd('\r').Trim().Length == 0)
        {
            throw new ReplayFileException(1, "the file is empty: it is not a replay");
        }

        var first = lines[0].TrimEnd('\r').Trim();
        var expected = Replay.Magic + " " + Replay.FormatVersion.ToString(Inv);
        // The version must match exactly. The two messages separate a replay in another format,
        // which has the right first word, from a file that is no replay.
        if (first != expected)
        {
            throw new ReplayFileException(1, first.StartsWith(Replay.Magic + " ", StringComparison.Ordinal)
                ? $"this replay is in format \"{first[(Replay.Magic.Length + 1)..]}\"; this game reads format {Replay.FormatVersion}"
                : $"this is not a replay: a replay's first line is \"{expected}\"");
        }

        var replay = new Replay();
        var reader = new Reader(replay);
        var inFrames = false;
        var ended = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Position in the text where the next line starts. It grows by the raw length, with any
        // '\r' still in it, plus 1 for the '\n', so text[..start] below is exactly the text above
        // a line.
        var offset = lines[0].Length + 1;
        for (var i = 1; i < count; i++)
        {
            var number = i + 1;
            var raw = lines[i];
            var line = raw.TrimEnd('\r').Trim();
            var start = offset;
            offset += raw.Length + 1;
            // Blank lines and # lines are skipped at every stage before the check, but the offset
            // has already moved past them, so they are still covered by the check.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            // Tested before the stages below, so a check line in the header or among the frames
            // gets its own message. The length test lets a bare "check" in and keeps out a longer
            // word such as "checks".
            if (line.StartsWith("check", StringComparison.Ordinal) && (line.Length == 5 || line[5] == ' '))
            {
                if (!ended)
                {
                    throw new ReplayFileException(number, "the check comes before the \"end\" line");
                }

                // A bare "check" gives an empty string, which can't equal the 16 digits Check
                // returns, so it fails as a mismatch.
                var given = line.Length > 6 ? line[6..].Trim() : string.Empty;
                // The hashed text runs up to and including the line break before the check line,
                // the same stretch Write hashes. It is the raw text, so turning "\n" into "\r\n"
                // also breaks the match. The comparison is case-sensitive and Check gives capital
                // digits.
                if (given != Check(text[..start]))
                {
                    throw new ReplayFileException(number, "the check does not match the lines above it: the file was changed after it was recorded");
                }

                // Only blank lines may follow the check; even a # line is refused here.
                if (i + 1 < count && lines.Skip(i + 1).Take(count - i - 1).Any(l => l.Trim().Length > 0))
                {
                    throw new ReplayFileException(number + 1, "there is more after the check line");
                }

                return replay;
            }

            if (ended)
            {
                throw new ReplayFileException(number, "there is more after the \"end\" line (only a \"check\" line may follow it)");
            }

            if (!inFrames)
            {
                if (line == "frames")
                {
                    inFrames = true;
                    continue;
                }

                var (name, value) = SplitWord(line);
                // A setting may appear once, as a second one would silently replace the first. The
                // three names left out of the test make lists, one entry a line.
                if (name is not ("saved" or "saved-text" or "bind") && !seen.Add(name))
                {
                    throw new ReplayFileException(number, $"\"{name}\" is given twice");
                }

                reader.Header(number, name, value);
                continue;
            }

            // Once this turns true, the test above stops every line but a check, so Frame is not
            // called again after "end".
            ended = reader.Frame(number, line);
        }

        // The lines ran out without a check line, which is allowed. The stages are tested in
        // order, so the message names the first one that is missing.
        if (!inFrames)
        {
            throw new ReplayFileException(count, "the file ends before its \"frames\" line: it is cut short");
        }

        if (!ended)
        {
            throw new ReplayFileException(count, "the file ends before its \"end\" line: it is cut short");
        }

        if (!seen.Contains("build"))
        {
            throw new ReplayFileException(2, "the header has no \"build\" line (write \"build any\" in a replay written by hand)");
        }

        return replay;
    }

    /// <summary>
    /// Splits at the first space: "seed 42" gives ("seed", "42"). A word on its own gets an empty
    /// value, which each setting then accepts or refuses for itself.
    /// </summary>
    private static (string Name, string Value) SplitWord(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (line, string.Empty) : (line[..space], line[(space + 1)..].Trim());
    }

    /// <summary>
    /// Fills the given Replay line by line. It carries state from one frame line to the next, so
    /// one Reader serves one replay, with its lines passed in file order.
    /// </summary>
    private sealed class Reader(Replay replay)
    {
        /// <summary>
        /// Codes held down at this point of the replay, one set for each device because the codes
        /// of different enums may be equal. They start empty, so the first change to any button
        /// must be a press.
        /// </summary>
        private readonly HashSet<int> keysDown = [];
        private readonly HashSet<int> padDown = [];
        private readonly HashSet<int> mouseDown = [];
        /// <summary>
        /// Starts below zero so that frame 0 is accepted as the first frame.
        /// </summary>
        private int lastFrame = -1;

        public void Header(int line, string name, string value)
        {
            switch (name)
            {
                case "build":
                    replay.Build = value.Length > 0 ? value : throw new ReplayFileException(line, "\"build\" needs a value (\"any\" for a replay written by hand)");
                    break;
                case "car":
                    // The same range of cars that ReplayStart lists lock keys for; the modes 1 to
                    // 2 below match its best-figure keys. Change them together.
                    replay.Car = Int(line, "car", value, 0, 2);
                    break;
                case "mode":
                    replay.Mode = Int(line, "mode", value, 1, 2);
                    break;
                case "seed":
                    replay.Seed = Int(line, "seed", value, int.MinValue, int.MaxValue);
                    break;
                case "advert-seed":
                    replay.AdvertSeed = Int(line, "advert-seed", value, int.MinValue, int.MaxValue);
                    break;
                case "dead-zone":
                    replay.DeadZone = Float(line, "dead-zone", value, 0f, 0.95f);
                    break;
                case "result":
                    // Free text taken as it stands; unlike "build" it may be empty.
                    replay.Result = value;
                    break;
                case "clocks":
                    Clocks(line, Pairs(line, value));
                    break;
                case "adverts":
                    Adverts(line, Pairs(line, value));
                    break;
                case "advert-state":
                    AdvertState(line, Pairs(line, value));
                    break;
                case "saved":
                    {
                        var (key, number) = KeyValue(line, value);
                        // The key is not compared with the keys ReplayStart lists; the number may
                        // be any int, zero included.
                        replay.Saved.Add(new SavedEntry(key, Int(line, key, number, int.MinValue, int.MaxValue)));
                        break;
                    }

                case "saved-text":
                    {
                        var (key, quoted) = KeyValue(line, value);
                        // Text is set even when the quotes are empty, so Write sends this entry
                        // back out as "saved-text" and not as a number.
                        replay.Saved.Add(new SavedEntry(key, 0, Unquote(line, quoted)));
                        break;
                    }

                case "bind":
                    Bind(line, value);
                    break;
                default:
                    throw new ReplayFileException(line, $"\"{name}\" is not a line a replay's header has");
            }
        }

        /// <summary>One frame line; true for the "end" line.</summary>
        public bool Frame(int line, string text)
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None takes digits only, so a sign is refused and a frame number can't
            // be negative. The caller passes no blank line, so parts[0] exists.
            if (!int.TryParse(parts[0], NumberStyles.None, Inv, out var frame))
            {
                throw new ReplayFileException(line, $"\"{parts[0]}\" is not a frame number: each line after \"frames\" starts with one");
            }

            // Numbers must rise strictly but may leave gaps, since a frame on which nothing
            // changes has no line. All changes of one frame therefore share one line.
            if (frame <= lastFrame)
            {
                throw new ReplayFileException(line, $"frame {frame} comes after frame {lastFrame}: frame numbers must go up");
            }

            // Recorded before "end" is looked at, so the end line obeys the same rule: after
            // changes on frame 10, "10 end" is refused and "11 end" is the earliest allowed.
            lastFrame = frame;
            if (parts.Length == 2 && parts[1] == "end")
            {
                replay.Frames = frame;
                return true;
            }

            if (parts.Length == 1)
            {
                throw new ReplayFileException(line, $"frame {frame} has no changes");
            }

            for (var i = 1; i < parts.Length; i++)
            {
                // Changes are added in the order they stand on the line, which Write keeps.
                replay.Changes.Add(Change(line, frame, parts[i]));
            }

            return false;
        }

        private ReplayChange Change(int line, int frame, string token)
        {
            // Gets here when "end" shares its line with changes, as in "12 +A end"; Frame has
            // already taken the form with two parts.
            if (token == "end")
            {
                throw new ReplayFileException(line, "\"end\" stands alone on its line, after the frame number");
            }

            // Tokens are never empty, because the split drops empty pieces. The "pad." and
            // "mouse." prefixes are tried first; a name with neither is a key.
            if (token[0] is '+' or '-')
            {
                var down = token[0] == '+';
                var name = token[1..];
                if (name.StartsWith("pad.", StringComparison.Ordinal))
                {
                    var b = Enum<GamepadButton>(line, name[4..], "pad button");
                    return Toggle(line, frame, padDown, ReplayChangeKind.PadButton, (int)b, down, name);
                }

                if (name.StartsWith("mouse.", StringComparison.Ordinal))
                {
                    var m = Enum<MouseButton>(line, name[6..], "mouse button");
                    return Toggle(line, frame, mouseDown, ReplayChangeKind.Mouse, (int)m, down, name);
                }

                var key = Enum<Key>(line, name, "key");
                // None is a defined name, so the lookup lets it through and it has to be refused
                // here.
                if (key == Key.None)
                {
                    throw new ReplayFileException(line, "\"None\" is not a key");
                }

                return Toggle(line, frame, keysDown, ReplayChangeKind.Key, (int)key, down, name);
            }

            var eq = token.IndexOf('=', StringComparison.Ordinal);
            // Refuses both a token with no '=' and one with nothing before it.
            if (eq <= 0)
            {
                throw new ReplayFileException(line, $"\"{token}\" is not a change: a change is +KEY, -KEY, or a name=value such as dt=1/60");
            }

            var (what, value) = (token[..eq], token[(eq + 1)..]);
            if (what.StartsWith("stick.", StringComparison.Ordinal))
            {
                var axis = Enum<GamepadAxis>(line, what[6..], "stick axis");
                // An axis holds a position and not a pressed state, so it may be set any number of
                // times without passing through Toggle.
                return new ReplayChange(frame, ReplayChangeKind.Axis, (int)axis, Float(line, what, value, -1f, 1f));
            }

            switch (what)
            {
                case "dt":
                    {
                        // The frame time stays a fraction, so 1/60 is not rounded to a decimal.
                        // The top must be digits only and may be 0; the bottom must be above 0,
                        // which also rules out a division by zero below.
                        var slash = value.IndexOf('/', StringComparison.Ordinal);
                        if (slash <= 0
                            || !int.TryParse(value[..slash], NumberStyles.None, Inv, out var num)
                            || !int.TryParse(value[(slash + 1)..], NumberStyles.None, Inv, out var den)
                            || den <= 0)
                        {
                            throw new ReplayFileException(line, $"\"{value}\" is not a frame time: write seconds as a fraction, such as dt=1/60");
                        }

                        // The cast makes this a real division: 3/2 is 1.5 and is refused, where
                        // whole-number division would give 1 and let it pass. 1/1 is allowed.
                        if (num / (double)den > 1.0)
                        {
                            throw new ReplayFileException(line, $"a frame time of {value} s is longer than a second");
                        }

                        // The top goes into Code and the bottom into X, the places Token reads
                        // them from.
                        return new ReplayChange(frame, ReplayChangeKind.FrameTime, num, den);
                    }

                case "pointer":
                    {
                        // Any two finite numbers are accepted; the pointer is not held to the size
                        // of the window.
                        var (x, y) = PairOf(line, what, value, ',');
                        return new ReplayChange(frame, ReplayChangeKind.Pointer, 0, x, y);
                    }

                case "window":
                    {
                        // Written as in window=1280x720. Fractions are accepted, but each side
                        // must be at least 1.
                        var (x, y) = PairOf(line, what, value, 'x');
                        if (x < 1f || y < 1f)
                        {
                            throw new ReplayFileException(line, $"a window of {value} has no room");
                        }

                        return new ReplayChange(frame, ReplayChangeKind.Window, 0, x, y);
                    }

                case "focus":
                    // The 0 or 1 lands in X, the same place Toggle puts a press or release.
                    return new ReplayChange(frame, ReplayChangeKind.Focus, 0, Int(line, what, value, 0, 1));
                case "pad":
                    return new ReplayChange(frame, ReplayChangeKind.PadConnected, 0, Int(line, what, value, 0, 1));
                default:
                    throw new ReplayFileException(line, $"\"{what}\" is not something a frame changes");
            }
        }

        /// <summary>
        /// Makes a press or release and keeps the two in turn for each code. Add returns false if
        /// the code is already held and Remove returns false if it is not, so "+A" followed by
        /// "+A", or a first "-A", is refused. The caller picks the set that belongs to the kind.
        /// </summary>
        private static ReplayChange Toggle(int line, int frame, HashSet<int> held, ReplayChangeKind kind, int code, bool down, string name)
        {
            if (down ? !held.Add(code) : !held.Remove(code))
            {
                throw new ReplayFileException(line, down ? $"{name} is already held down" : $"{name} is let go but was not held down");
            }

            return new ReplayChange(frame, kind, code, down ? 1f : 0f);
        }

        /// <summary>
        /// All five names must be present. The frame count is read as a double and then cut to a
        /// whole number, so frame=12.7 would give 12.
        /// </summary>
        private void Clocks(int line, Dictionary<string, string> p)
        {
            replay.Clocks = new GameClocks(
                Double(line, p, "time"),
                Double(line, p, "unscaled"),
                Double(line, p, "accumulator"),
                (long)Double(line, p, "frame"),
                (float)Double(line, p, "scale"));
        }

        private void Adverts(int line, Dictionary<string, string> p)
        {
            // Each pair is the advert's length, then the time after which it can be closed:
            // interstitial=30,5 gives 30 and 5.
            var (iSeconds, iClose) = PairOf(line, "interstitial", Need(line, p, "interstitial"), ',');
            var (rSeconds, rClose) = PairOf(line, "rewarded", Need(line, p, "rewarded"), ',');
            replay.Adverts = new AdOptions
            {
                Enabled = Int(line, "on", Need(line, p, "on"), 0, 1) == 1,
                FillRate = Double(line, p, "fill"),
                LoadDelaySeconds = (float)Double(line, p, "load"),
                RewardedRetrySeconds = (float)Double(line, p, "retry"),
                InterstitialSeconds = iSeconds,
                InterstitialCloseAfterSeconds = iClose,
                RewardedSeconds = rSeconds,
                RewardedCloseAfterSeconds = rClose,
                RewardAfterClose = Int(line, "reward-after-close", Need(line, p, "reward-after-close"), 0, 1) == 1,
                RewardInterstitials = Int(line, "reward-interstitials", Need(line, p, "reward-interstitials"), 0, 1) == 1,
                Failures = (AdFailures)Int(line, "failures", Need(line, p, "failures"), 0, int.MaxValue),
            };
        }

        /// <summary>
        /// The flags must be exactly 0 or 1 and the position is a name. Parts may come in any
        /// order, because they are looked up by name.
        /// </summary>
        private void AdvertState(int line, Dictionary<string, string> p)
        {
            var (w, h) = PairOf(line, "banner-size", Need(line, p, "banner-size"), ',');
            replay.AdvertState = new AdNetworkState(
                Int(line, "initialised", Need(line, p, "initialised"), 0, 1) == 1,
                Int(line, "callbacks", Need(line, p, "callbacks"), 0, 1) == 1,
                Slot(line, "interstitial", Need(line, p, "interstitial")),
                Slot(line, "rewarded", Need(line, p, "rewarded")),
                Slot(line, "banner", Need(line, p, "banner")),
                Int(line, "banner-shown", Need(line, p, "banner-shown"), 0, 1) == 1,
                new AdBannerSize(w, h),
                Enum<AdBannerPosition>(line, Need(line, p, "banner-position"), "banner position"));
        }

        /// <summary>
        /// Takes a value such as "ACTION keys=A,B pad=". Both names must be there, but either may
        /// be empty, which leaves the action with nothing on that device. The lists can't hold
        /// spaces, since Pairs splits on them.
        /// </summary>
        private void Bind(int line, string value)
        {
            var (action, rest) = SplitWord(value);
            // The default keys serve as the list of known actions, so an action must have an entry
            // there to be bound from a file.
            if (!GameControls.DefaultKeys().ContainsKey(action))
            {
                throw new ReplayFileException(line, $"\"{action}\" is not an action of the game");
            }

            var p = Pairs(line, rest);
            var keys = List(Need(line, p, "keys")).Select(k => Enum<Key>(line, k, "key")).ToArray();
            var pads = List(Need(line, p, "pad")).Select(k => Enum<GamepadButton>(line, k, "pad button")).ToArray();
            replay.Bindings.Add(new BindingEntry(action, keys, pads));

            // Splitting an empty string gives one empty piece, not none, and that piece would then
            // be refused as a key name.
            static string[] List(string v) => v.Length == 0 ? [] : v.Split(',');
        }

        /// <summary>
        /// Reads what Write's Slot makes. Only the loading form carries a time: "loading:2.5" gives
        /// a slot due at 2.5, and the other two get 0.
        /// </summary>
        private static AdSlotState Slot(int line, string name, string value)
        {
            if (value == "ready")
            {
                return new AdSlotState(true, false, 0.0);
            }

            if (value == "none")
            {
                return new AdSlotState(false, false, 0.0);
            }

            if (value.StartsWith("loading:", StringComparison.Ordinal)
                && double.TryParse(value[8..], NumberStyles.Float, Inv, out var due) && double.IsFinite(due))
            {
                return new AdSlotState(false, true, due);
            }

            throw new ReplayFileException(line, $"{name}={value}: an advert slot is \"ready\", \"none\" or \"loading:SECONDS\"");
        }

        /// <summary>
        /// Reads "a=1 b=2" into a lookup. Each part is cut at its first '=', so a value may be
        /// empty or hold a further '='. A part without a name, or a name given twice, is refused.
        /// </summary>
        private static Dictionary<string, string> Pairs(int line, string value)
        {
            var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = part.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0 || !pairs.TryAdd(part[..eq], part[(eq + 1)..]))
                {
                    throw new ReplayFileException(line, $"\"{part}\" is not one name=value");
                }
            }

            return pairs;
        }

        private static string Need(int line, Dictionary<string, string> p, string name) =>
            p.TryGetValue(name, out var v) ? v : throw new ReplayFileException(line, $"{name}= is missing");

        /// <summary>
        /// Cuts at the first '=', so a key can't contain one but a saved text can. The key must not
        /// be empty.
        /// </summary>
        private static (string Key, string Value) KeyValue(int line, string value)
        {
            var eq = value.IndexOf('=', StringComparison.Ordinal);
            return eq > 0 ? (value[..eq], value[(eq + 1)..]) : throw new ReplayFileException(line, $"\"{value}\" is not KEY=VALUE");
        }

        /// <summary>
        /// Both limits are allowed values. A number too big for an int fails to parse and is
        /// reported as not a whole number, not as out of range.
        /// </summary>
        private static int Int(int line, string name, string value, int min, int max)
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, Inv, out var v))
            {
                throw new ReplayFileException(line, $"{name}: \"{value}\" is not a whole number");
            }

            return v < min || v > max ? throw new ReplayFileException(line, FormattableString.Invariant($"{name} is {v}; it must be {min} to {max}")) : v;
        }

        private static float Float(int line, string name, string value, float min, float max)
        {
            // The finite test is needed because NaN is neither below min nor above max and would
            // pass the range test. The Float style also takes exponents such as 1E-05, which Write
            // can produce.
            if (!float.TryParse(value, NumberStyles.Float, Inv, out var v) || !float.IsFinite(v))
            {
                throw new ReplayFileException(line, $"{name}: \"{value}\" is not a number");
            }

            return v < min || v > max ? throw new ReplayFileException(line, FormattableString.Invariant($"{name} is {v}; it must be {min} to {max}")) : v;
        }

        private static double Double(int line, Dictionary<string, string> p, string name)
        {
            var value = Need(line, p, name);
            return double.TryParse(value, NumberStyles.Float, Inv, out var v) && double.IsFinite(v)
                ? v
                : throw new ReplayFileException(line, $"{name}: \"{value}\" is not a number");
        }

        /// <summary>
        /// Cuts at the first separator: "800x600" with 'x' gives 800 and 600. A second separator
        /// stays in the right half, which then fails to parse.
        /// </summary>
        private static (float X, float Y) PairOf(int line, string name, string value, char separator)
        {
            var at = value.IndexOf(separator, StringComparison.Ordinal);
            if (at > 0
                && float.TryParse(value[..at], NumberStyles.Float, Inv, out var x) && float.IsFinite(x)
                && float.TryParse(value[(at + 1)..], NumberStyles.Float, Inv, out var y) && float.IsFinite(y))
            {
                return (x, y);
            }

            throw new ReplayFileException(line, $"{name}: \"{value}\" is not two numbers joined by \"{separator}\"");
        }

        /// <summary>
        /// Matches names with their exact case. TryParse also takes joined names such as "A,B" and
        /// combines their values; IsDefined refuses the result unless it is a member itself.
        /// System.Enum is written in full because plain Enum means this method here.
        /// </summary>
        private static T Enum<T>(int line, string name, string what)
            where T : struct, Enum
        {
            // Names only: a number would pass Enum.TryParse and mean nothing to a reader.
            if (name.Length > 0 && char.IsLetter(name[0]) && System.Enum.TryParse<T>(name, ignoreCase: false, out var v) && System.Enum.IsDefined(v))
            {
                return v;
            }

            throw new ReplayFileException(line, $"\"{name}\" is not a {what}");
        }

        /// <summary>
        /// Undoes Quote. The quotes also protect spaces at either end of the text, which trimming
        /// the line would otherwise remove.
        /// </summary>
        private static string Unquote(int line, string quoted)
        {
            if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
            {
                throw new ReplayFileException(line, "a saved text is written in double quotes");
            }

            var b = new StringBuilder(quoted.Length);
            for (var i = 1; i < quoted.Length - 1; i++)
            {
                var ch = quoted[i];
                if (ch != '\\')
                {
                    b.Append(ch);
                    continue;
                }

                // Steps onto the character after the backslash. If that is the closing quote, the
                // text was cut off inside an escape, since an escaped quote still needs a real one
                // after it.
                if (++i >= quoted.Length - 1)
                {
                    throw new ReplayFileException(line, "a saved text ends in the middle of an escape");
                }

                switch (quoted[i])
                {
                    case '"': b.Append('"'); break;
                    case '\\': b.Append('\\'); break;
                    case 'n': b.Append('\n'); break;
                    case 'r': b.Append('\r'); break;
                    case 't': b.Append('\t'); break;
                    case 'u' when i + 4 < quoted.Length - 1 && int.TryParse(quoted.AsSpan(i + 1, 4), NumberStyles.HexNumber, Inv, out var code):
                        b.Append((char)code);
                        i += 4;
                        break;
                    default:
                        throw new ReplayFileException(line, $"\"\\{quoted[i]}\" is not an escape a saved text knows");
                }
            }

            return b.ToString();
        }
    }
}
