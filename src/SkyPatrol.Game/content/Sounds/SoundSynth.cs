namespace SkyPatrol.Game.Content;

/// <summary>
/// The game's four sounds, synthesised in code: the menu's background music loop, the police siren
/// loop, the button click and the checkpoint chime. Each method is pure and deterministic and returns
/// mono samples at <see cref="SampleRate"/>, peak-normalised below full scale (within ±0.9). The two
/// loops are rendered circularly (a note that rings past the end is folded onto the start), so playing
/// them end to start has no seam.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    // 140 beats a minute gives a whole number of samples per beat (18,900), so every note of the loop
    // starts on an exact sample and the loop length is exact.
    private const int Bpm = 140;
    private const int SamplesPerBeat = SampleRate * 60 / Bpm;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    private const int TableSize = 4096;

    // One cycle of each instrument's waveform, as (harmonic, level) sums, so a note costs one lookup
    // per sample rather than one per harmonic.
    private static readonly float[] SineTable = BuildTable([(1, 1f)]);
    private static readonly float[] PadTable = BuildTable([.. Enumerable.Range(1, 5).Select(h => (h, 1f / MathF.Pow(h, 1.6f)))]); // a softened saw
    private static readonly float[] BassTable = BuildTable([(1, 1f), (2, 0.45f), (3, 0.2f)]);
    private static readonly float[] LeadTable = BuildTable([(1, 1f), (2, 0.3f), (3, 0.12f)]);
    private static readonly float[] PluckTable = BuildTable([(1, 1f), (2, 0.25f)]);
    private static readonly float[] SirenTable = BuildTable([(1, 1f), (3, 1f / 4.5f), (5, 1f / 12f), (7, 1f / 28f)]); // a soft square

    // The loop's chords, one per bar: C, G, Am, F, C, G, F, G. The G at the end leads back into C.
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67],
    ];

    private static readonly int[] BassRoots = [36, 43, 45, 41, 36, 43, 41, 43];

    // The tune: (bar, beat in bar, length in beats, MIDI note).
    private static readonly (int Bar, float Beat, float Length, int Note)[] Melody =
    [
        (0, 0, 1, 76), (0, 1, 0.5f, 79), (0, 1.5f, 0.5f, 81), (0, 2, 1, 79), (0, 3, 1, 76),
        (1, 0, 1.5f, 74), (1, 1.5f, 0.5f, 71), (1, 2, 1, 74), (1, 3, 1, 79),
        (2, 0, 1, 84), (2, 1, 0.5f, 83), (2, 1.5f, 0.5f, 81), (2, 2, 1.5f, 76), (2, 3.5f, 0.5f, 81),
        (3, 0, 1, 81), (3, 1, 0.5f, 79), (3, 1.5f, 0.5f, 77), (3, 2, 2, 72),
        (4, 0, 0.5f, 76), (4, 0.5f, 0.5f, 79), (4, 1, 1, 84), (4, 2, 0.5f, 83), (4, 2.5f, 0.5f, 84), (4, 3, 1, 79),
        (5, 0, 1, 83), (5, 1, 0.5f, 81), (5, 1.5f, 0.5f, 79), (5, 2, 2, 74),
        (6, 0, 0.5f, 77), (6, 0.5f, 0.5f, 81), (6, 1, 1, 84), (6, 2, 1, 81), (6, 3, 1, 77),
        (7, 0, 1.5f, 79), (7, 1.5f, 0.5f, 77), (7, 2, 1, 74), (7, 3, 1, 71),
    ];

    // Bass rhythm within a bar: (beat, length in beats, semitones above the root).
    private static readonly (float Beat, float Length, int Offset)[] BassPattern =
    [
        (0, 0.9f, 0), (1, 0.4f, 0), (1.5f, 0.4f, 0), (2, 0.9f, 0), (3, 0.4f, 12), (3.5f, 0.4f, 7),
    ];

    /// <summary>Length of the music loop in samples (8 bars of 4 beats at 140 beats a minute, about 13.7 s).</summary>
    public const int MusicLength = Bars * BeatsPerBar * SamplesPerBeat;

    /// <summary>
    /// The background music: eight bars of chords, bass, a tune, a plucked arpeggio and light drums,
    /// made to loop. Its last sample runs smoothly into its first.
    /// </summary>
    public static float[] BackgroundMusic()
    {
        var mix = new float[MusicLength];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * SamplesPerBeat;
            AddPad(mix, barStart, Chords[bar]);
            AddArpeggio(mix, barStart, Chords[bar]);
            foreach (var (beat, length, offset) in BassPattern)
            {
                AddBass(mix, barStart + Beats(beat), Beats(length), BassRoots[bar] + offset);
            }
            AddDrums(mix, bar, barStart);
        }
        foreach (var (bar, beat, length, note) in Melody)
        {
            AddLead(mix, bar * BeatsPerBar * SamplesPerBeat + Beats(beat), Beats(length), note);
        }
        return Normalise(mix, 0.85f);
    }

    /// <summary>
    /// The two-tone police siren: 0.5 s of the high tone, 0.5 s of the low one, made to loop. Each tone
    /// holds a whole number of cycles from a zero crossing, so the switches and the loop point are smooth.
    /// </summary>
    public static float[] PoliceSiren()
    {
        const int half = SampleRate / 2;
        const float high = 800f, low = 600f; // even frequencies: whole cycles in half a second
        var samples = new float[2 * half];
        for (var i = 0; i < samples.Length; i++)
        {
            var frequency = i < half ? high : low;
            samples[i] = Wave(SirenTable, (i % half) * frequency / SampleRate);
        }
        return Normalise(samples, 0.8f);
    }

    /// <summary>A short, bright button click (about 30 ms) that starts and ends at silence.</summary>
    public static float[] ButtonClick()
    {
        var length = SampleRate * 30 / 1000;
        var samples = new float[length];
        var noise = new Noise(0xC11C);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = Ramp(i, 22) * MathF.Exp(-t / 0.004f) * Ramp(length - 1 - i, 88);
            var body = Sine(900f * t) * MathF.Exp(-t / 0.008f);
            samples[i] = envelope * (0.6f * Sine(2200f * t) + 0.3f * noise.Next()) + 0.5f * body * Ramp(i, 22) * Ramp(length - 1 - i, 88);
        }
        return Normalise(samples, 0.9f);
    }

    /// <summary>The checkpoint chime: two bell notes a fourth apart (B5 then E6), about one second long.</summary>
    public static float[] CheckpointChime()
    {
        var length = SampleRate;
        var samples = new float[length];
        AddBell(samples, 0, 987.77f, 0.8f);
        AddBell(samples, SampleRate * 9 / 100, 1318.51f, 1f);
        for (var i = 0; i < length; i++)
        {
            samples[i] *= Ramp(length - 1 - i, SampleRate / 20);
        }
        return Normalise(samples, 0.9f);
    }

    /// <summary>The coin pop at a checkpoint: a quick rising blip (E6 to B6, about 0.18 s), over the chime.</summary>
    public static float[] CoinPop()
    {
        var length = SampleRate * 18 / 100;
        var samples = new float[length];
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var f = t < 0.06f ? 1318.51f : 1975.53f;
            phase += f / SampleRate;
            samples[i] = Sine(phase) * MathF.Exp(-t / 0.07f) * Ramp(i, 44) * Ramp(length - 1 - i, 220);
        }
        return Normalise(samples, 0.7f);
    }

    // Every voice of the loop writes through Fold, so a note that rings past the end of the loop
    // continues at its start. The loops are written out in each voice (rather than through a callback)
    // so the runtime optimises them on the first call, when the game synthesises its sounds.

    private static void AddPad(float[] mix, int start, int[] chord)
    {
        var held = BeatsPerBar * SamplesPerBeat;
        var release = Seconds(0.25f);
        var (attack, decay) = (Seconds(0.06f), Seconds(0.3f));
        foreach (var note in chord)
        {
            var f = Frequency(note);
            for (var i = 0; i < held + release; i++)
            {
                var env = Adsr(i, held, attack, decay, sustain: 0.7f, release);
                var t = i / (float)SampleRate;
                // Two slightly detuned voices for a soft chorus.
                mix[Fold(start + i, mix.Length)] += 0.035f * env * (Wave(PadTable, f * 1.0015f * t) + Wave(PadTable, f * 0.9985f * t));
            }
        }
    }

    private static void AddArpeggio(float[] mix, int start, int[] chord)
    {
        int[] order = [0, 1, 2, 1, 2, 0, 2, 1];
        var length = Seconds(0.35f);
        var fall = MathF.Exp(-1f / (0.09f * SampleRate));
        for (var step = 0; step < order.Length; step++)
        {
            var f = Frequency(chord[order[step]] + 12);
            var gain = step % 2 == 0 ? 0.05f : 0.035f;
            var noteStart = start + step * SamplesPerBeat / 2;
            var decay = 1f;
            for (var i = 0; i < length; i++, decay *= fall)
            {
                var env = Ramp(i, 44) * decay * Ramp(length - 1 - i, 220);
                mix[Fold(noteStart + i, mix.Length)] += gain * env * Wave(PluckTable, f * i / SampleRate);
            }
        }
    }

    private static void AddBass(float[] mix, int start, int held, int note)
    {
        var f = Frequency(note);
        var release = Seconds(0.06f);
        var (attack, decay) = (Seconds(0.005f), Seconds(0.08f));
        for (var i = 0; i < held + release; i++)
        {
            var env = Adsr(i, held, attack, decay, sustain: 0.6f, release);
            mix[Fold(start + i, mix.Length)] += 0.22f * env * Wave(BassTable, f * i / SampleRate);
        }
    }

    private static void AddLead(float[] mix, int start, int held, int note)
    {
        var f = Frequency(note);
        var release = Seconds(0.08f);
        var (attack, decay) = (Seconds(0.012f), Seconds(0.12f));
        for (var i = 0; i < held + release; i++)
        {
            var env = Adsr(i, held, attack, decay, sustain: 0.75f, release);
            var t = i / (float)SampleRate;
            // A gentle vibrato that fades in, so long notes sing rather than buzz.
            var vibrato = 1f + 0.004f * MathF.Min(1f, t / 0.25f) * Sine(5.5f * t);
            mix[Fold(start + i, mix.Length)] += 0.11f * env * Wave(LeadTable, f * t * vibrato);
        }
    }

    private static void AddDrums(float[] mix, int bar, int barStart)
    {
        // Kick on beats 1 and 3, with a pickup before the turnaround of each half.
        List<float> kicks = [0, 2];
        if (bar % 4 == 3)
        {
            kicks.Add(2.5f);
        }
        var kickLength = Seconds(0.25f);
        foreach (var beat in kicks)
        {
            var start = barStart + Beats(beat);
            for (var i = 0; i < kickLength; i++)
            {
                var t = i / (float)SampleRate;
                // Pitch falls from about 120 Hz to 45 Hz; the phase is the integral of that sweep.
                var phase = 45f * t + 75f * 0.03f * (1f - MathF.Exp(-t / 0.03f));
                var env = Ramp(i, 44) * MathF.Exp(-t / 0.09f) * Ramp(kickLength - 1 - i, 220);
                mix[Fold(start + i, mix.Length)] += 0.45f * env * Sine(phase);
            }
        }

        // Snare on beats 2 and 4: a noise burst over a short tone.
        var snareLength = Seconds(0.2f);
        for (var beat = 1; beat < BeatsPerBar; beat += 2)
        {
            var noise = new Noise((uint)(bar * 16 + beat + 1));
            var start = barStart + beat * SamplesPerBeat;
            for (var i = 0; i < snareLength; i++)
            {
                var t = i / (float)SampleRate;
                var fade = Ramp(i, 44) * Ramp(snareLength - 1 - i, 220);
                mix[Fold(start + i, mix.Length)] += fade * (0.14f * MathF.Exp(-t / 0.05f) * noise.Next() + 0.1f * MathF.Exp(-t / 0.04f) * Sine(190f * t));
            }
        }

        // Closed hi-hat on every eighth, the off-beats a little louder.
        var hatLength = Seconds(0.06f);
        for (var step = 0; step < BeatsPerBar * 2; step++)
        {
            var noise = new Noise((uint)(1000 + bar * 16 + step));
            var gain = step % 2 == 1 ? 0.06f : 0.035f;
            var start = barStart + step * SamplesPerBeat / 2;
            var previous = 0f;
            for (var i = 0; i < hatLength; i++)
            {
                var t = i / (float)SampleRate;
                var n = noise.Next();
                var hiss = n - previous; // a first difference keeps only the high end of the noise
                previous = n;
                mix[Fold(start + i, mix.Length)] += gain * Ramp(i, 22) * MathF.Exp(-t / 0.012f) * Ramp(hatLength - 1 - i, 88) * hiss;
            }
        }
    }

    private static void AddBell(float[] samples, int start, float f, float gain)
    {
        // Partials of a small bell: (ratio to the fundamental, level, decay time in seconds).
        (float Ratio, float Level, float Decay)[] partials = [(1f, 1f, 0.45f), (2f, 0.45f, 0.25f), (3.01f, 0.2f, 0.15f), (4.17f, 0.12f, 0.08f)];
        for (var i = 0; start + i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var value = 0f;
            foreach (var (ratio, level, decay) in partials)
            {
                value += level * MathF.Exp(-t / decay) * Sine(ratio * f * t);
            }
            samples[start + i] += gain * Ramp(i, 66) * value;
        }
    }

    // A sample index of the loop, with indices past its end folded back onto its start.
    private static int Fold(int index, int length) => index < length ? index : index - length;

    // Attack, decay to sustain while held, then release after the note's length.
    private static float Adsr(int i, int held, int attack, int decay, float sustain, int release)
    {
        float level;
        if (i < attack)
        {
            level = i / (float)attack;
        }
        else if (i < attack + decay)
        {
            level = 1f - (1f - sustain) * (i - attack) / decay;
        }
        else
        {
            level = sustain;
        }
        if (i >= held)
        {
            // Release from wherever the envelope stood when the note let go.
            var atRelease = Adsr(held - 1, int.MaxValue, attack, decay, sustain, release);
            level = MathF.Min(level, atRelease) * MathF.Max(0f, 1f - (i - held) / (float)release);
        }
        return level;
    }

    // 0 at i = 0 rising linearly to 1 at i = width: fades without clicks.
    internal static float Ramp(int i, int width) => i >= width ? 1f : MathF.Max(0f, i / (float)width);

    internal static float[] Normalise(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
        return samples;
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static int Beats(float beats) => (int)MathF.Round(beats * SamplesPerBeat);

    private static int Seconds(float seconds) => (int)(seconds * SampleRate);

    private static float Sine(float cycles) => Wave(SineTable, cycles);

    // A waveform at a phase in cycles, from its table with linear interpolation.
    private static float Wave(float[] table, float cycles)
    {
        var position = (cycles - MathF.Floor(cycles)) * TableSize;
        var whole = (int)position;
        var fraction = position - whole;
        var index = whole & (TableSize - 1); // a phase a hair below a whole cycle can round up to 1.0
        return table[index] + (table[index + 1] - table[index]) * fraction;
    }

    // One cycle plus a wrap-around sample, so interpolation never reads past the end.
    private static float[] BuildTable((int Harmonic, float Level)[] harmonics)
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            var value = 0.0;
            foreach (var (harmonic, level) in harmonics)
            {
                value += level * Math.Sin(2 * Math.PI * harmonic * i / TableSize);
            }
            table[i] = (float)value;
        }
        return table;
    }

    // A small deterministic noise source (xorshift), values in [-1, 1).
    internal sealed class Noise(uint seed)
    {
        private uint state = seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 2147483648f - 1f;
        }
    }
}
