namespace SkyPatrol.Game.Content;

/// <summary>
/// The car's sounds, synthesised in code like the rest: four loops (engine, booster, flight wind with
/// the propeller, tyre squeal) and five single sounds (wings, take-off, landing, hard hit, explosion).
/// Each method is pure and deterministic and returns mono samples at <see cref="SoundSynth.SampleRate"/>,
/// peak-normalised within ±0.9. The loops' tones hold whole cycles of whole-hertz frequencies and their
/// noise is cross-faded over the loop point, so the last sample runs smoothly into the first. The single
/// sounds start and end at silence.
/// </summary>
public static class VehicleSynth
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Firing rate of the engine loop at pitch 1, in hertz: the game raises the pitch with the revs.</summary>
    public const int EngineFiringHz = 46;

    /// <summary>
    /// One second of engine at a steady rev: a pulse train at <see cref="EngineFiringHz"/> with its
    /// low harmonics, a rougher second cylinder bank a half-cycle apart, and exhaust rumble that follows
    /// the firing.
    /// </summary>
    public static float[] EngineLoop()
    {
        var n = Rate;
        var noise = SeamlessNoise(n, Rate / 10, 0xE461, lowPassHz: 900f);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var phase = EngineFiringHz * t;

            // Each firing: a sharp rise and a decay within the cycle, built from harmonics so it loops.
            var tone = 0f;
            for (var h = 1; h <= 9; h++)
            {
                var level = 1f / (h * 0.9f + 0.4f);
                tone += level * MathF.Sin(2f * MathF.PI * h * phase + 0.35f * h);
            }

            // The half-rate component (a whole number of hertz too) gives the uneven beat of a real engine.
            var lumpy = 0.35f * MathF.Sin(MathF.PI * phase + 1.1f);
            var firing = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * phase);
            samples[i] = 0.55f * tone + lumpy + 0.9f * noise[i] * (0.35f + firing);
        }

        return SoundSynth.Normalise(samples, 0.85f);
    }

    /// <summary>Two seconds of the booster's roar: broad low noise with a hiss on top and a slow flutter.</summary>
    public static float[] BoosterLoop()
    {
        var n = 2 * Rate;
        var low = SeamlessNoise(n, Rate / 5, 0xB005, lowPassHz: 350f);
        var hiss = SeamlessNoise(n, Rate / 5, 0xB006, lowPassHz: 5000f);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var flutter = 1f + 0.15f * MathF.Sin(2f * MathF.PI * 7f * t) + 0.08f * MathF.Sin(2f * MathF.PI * 13f * t);
            samples[i] = flutter * (1.4f * low[i] + 0.45f * hiss[i]) + 0.12f * MathF.Sin(2f * MathF.PI * 62f * t);
        }

        return SoundSynth.Normalise(samples, 0.8f);
    }

    /// <summary>Two seconds of flight: wind rushing past and the propeller's blade beat at 28 hertz.</summary>
    public static float[] FlightLoop()
    {
        var n = 2 * Rate;
        var wind = SeamlessNoise(n, Rate / 5, 0xF11E, lowPassHz: 700f);
        var air = SeamlessNoise(n, Rate / 5, 0xF11F, lowPassHz: 2500f);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var gust = 1f + 0.25f * MathF.Sin(2f * MathF.PI * 0.5f * t) + 0.1f * MathF.Sin(2f * MathF.PI * 1.5f * t);
            var blade = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 28f * t);
            var hum = 0.3f * MathF.Sin(2f * MathF.PI * 28f * t) + 0.15f * MathF.Sin(2f * MathF.PI * 56f * t) + 0.06f * MathF.Sin(2f * MathF.PI * 84f * t);
            samples[i] = gust * 1.2f * wind[i] + (0.2f + 0.5f * blade) * air[i] + hum;
        }

        return SoundSynth.Normalise(samples, 0.8f);
    }

    /// <summary>One second of tyre squeal: a high, wavering whistle over a scrub of noise.</summary>
    public static float[] TyreSquealLoop()
    {
        var n = Rate;
        var scrub = SeamlessNoise(n, Rate / 10, 0x5C4E, lowPassHz: 3000f);
        var samples = new float[n];
        double phase1 = 0, phase2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;

            // The wobbles are whole-hertz sines, so over the second each tone makes a whole number of cycles.
            var f1 = 1480f + 60f * MathF.Sin(2f * MathF.PI * 3f * t) + 25f * MathF.Sin(2f * MathF.PI * 7f * t);
            var f2 = 2210f + 80f * MathF.Sin(2f * MathF.PI * 4f * t + 1f);
            phase1 += f1 / Rate;
            phase2 += f2 / Rate;
            var tremolo = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 11f * t);
            samples[i] = tremolo * (0.7f * (float)Math.Sin(2 * Math.PI * phase1) + 0.3f * (float)Math.Sin(2 * Math.PI * phase2)) + 0.35f * scrub[i];
        }

        return SoundSynth.Normalise(samples, 0.8f);
    }

    /// <summary>The wings swinging out (or in): a servo whine rising over 0.8 s, ended by a latch clunk.</summary>
    public static float[] Wings()
    {
        var n = Rate;
        var samples = new float[n];
        var whineLength = Rate * 8 / 10;
        double phase = 0;
        for (var i = 0; i < whineLength; i++)
        {
            var u = i / (float)whineLength;
            phase += (170f + 160f * u) / Rate;
            var p = (float)(phase - Math.Floor(phase));

            // A saw made of its first twelve harmonics, so nothing folds back from above half the sample rate.
            var saw = 0f;
            for (var h = 1; h <= 12; h++)
            {
                saw += MathF.Sin(2f * MathF.PI * h * p) / h;
            }

            saw *= 0.6f;
            var env = SoundSynth.Ramp(i, Rate / 50) * SoundSynth.Ramp(whineLength - 1 - i, Rate / 40);
            samples[i] += 0.35f * env * (0.6f * saw + 0.4f * MathF.Sin(2f * MathF.PI * 2f * p));
        }

        AddThump(samples, whineLength - Rate / 40, 140f, 70f, 0.08f, 0.9f, 0x3A7C);
        return Finish(samples, 0.7f);
    }

    /// <summary>The take-off: a rising whoosh of about 1.2 s as the car leaves the ground.</summary>
    public static float[] TakeOff()
    {
        var n = Rate * 12 / 10;
        var source = new SoundSynth.Noise(0x7A4E);
        var filter = new BandPass();
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var centre = 300f + 2200f * u * u;
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.25f)) * SoundSynth.Ramp(n - 1 - i, Rate / 20);
            samples[i] = env * filter.Next(source.Next(), centre, 0.6f);
        }

        return Finish(samples, 0.8f);
    }

    /// <summary>The landing: a heavy suspension thump with a short tyre chirp.</summary>
    public static float[] Landing()
    {
        var n = Rate / 2;
        var samples = new float[n];
        AddThump(samples, 0, 95f, 38f, 0.14f, 1f, 0x1A4D);
        var chirp = Rate / 6;
        for (var i = 0; i < chirp; i++)
        {
            var t = i / (float)Rate;
            samples[Rate / 50 + i] += 0.18f * MathF.Exp(-t / 0.05f) * SoundSynth.Ramp(i, 44) * SoundSynth.Ramp(chirp - 1 - i, 220) * MathF.Sin(2f * MathF.PI * 1500f * t);
        }

        return Finish(samples, 0.85f);
    }

    /// <summary>A hard hit against the city: a dull crunch with metal ringing after it.</summary>
    public static float[] HardHit()
    {
        var n = Rate * 6 / 10;
        var samples = new float[n];
        AddThump(samples, 0, 120f, 50f, 0.09f, 1f, 0x4817);
        var noise = new SoundSynth.Noise(0x4818);
        var filter = new BandPass();
        (float Hz, float Level, float Decay)[] metal = [(423f, 0.35f, 0.18f), (1137f, 0.25f, 0.12f), (2371f, 0.15f, 0.07f), (3290f, 0.08f, 0.05f)];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var crunch = 0.8f * MathF.Exp(-t / 0.035f) * filter.Next(noise.Next(), 1800f, 0.9f);
            var ring = 0f;
            foreach (var (hz, level, decay) in metal)
            {
                ring += level * MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * hz * t);
            }

            samples[i] += SoundSynth.Ramp(i, 22) * (crunch + ring) * SoundSynth.Ramp(n - 1 - i, Rate / 50);
        }

        return Finish(samples, 0.9f);
    }

    /// <summary>The explosion: a crack, a falling boom and a rumble that dies away within 1.9 s.</summary>
    public static float[] Explosion()
    {
        var n = Rate * 19 / 10;
        var samples = new float[n];
        var noise = new SoundSynth.Noise(0xB1A5);
        var rumble = 0f;
        var crackFilter = new BandPass();
        double boomPhase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();

            // Rumble: noise through a low-pass that closes as the blast dies away.
            var cutoff = 120f + 900f * MathF.Exp(-t / 0.25f);
            rumble += (white - rumble) * (1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate));
            var crack = MathF.Exp(-t / 0.02f) * crackFilter.Next(white, 2500f, 0.5f);
            boomPhase += (28f + 50f * MathF.Exp(-t / 0.15f)) / Rate;
            var boom = MathF.Exp(-t / 0.45f) * (float)Math.Sin(2 * Math.PI * boomPhase);
            var env = SoundSynth.Ramp(i, 22) * SoundSynth.Ramp(n - 1 - i, Rate / 5);
            samples[i] = env * (2.2f * rumble * MathF.Exp(-t / 0.6f) + 0.6f * crack + 0.9f * boom);
        }

        return Finish(samples, 0.9f);
    }

    // A thump: a low tone sliding down from one pitch to another with a short noise burst on its front.
    private static void AddThump(float[] samples, int start, float fromHz, float toHz, float decay, float gain, uint seed)
    {
        var length = Math.Min(samples.Length - start, (int)(decay * 6f * Rate));
        var noise = new SoundSynth.Noise(seed);
        var low = 0f;
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            phase += (toHz + (fromHz - toHz) * MathF.Exp(-t / 0.04f)) / Rate;
            low += (noise.Next() - low) * 0.08f;
            var env = SoundSynth.Ramp(i, 22) * MathF.Exp(-t / decay) * SoundSynth.Ramp(length - 1 - i, 220);
            samples[start + i] += gain * env * ((float)Math.Sin(2 * Math.PI * phase) + 1.5f * low * MathF.Exp(-t / 0.03f));
        }
    }

    /// <summary>
    /// Low-passed noise that loops: rendered a little past the loop's length, and the overhang faded
    /// into the start, so the end runs on into the start without a seam.
    /// </summary>
    private static float[] SeamlessNoise(int length, int overlap, uint seed, float lowPassHz)
    {
        var raw = new float[length + overlap];
        var noise = new SoundSynth.Noise(seed);
        var k = 1f - MathF.Exp(-2f * MathF.PI * lowPassHz / Rate);
        float a = 0f, b = 0f;

        // Settle the filter before the first kept sample.
        for (var i = 0; i < 2000; i++)
        {
            a += (noise.Next() - a) * k;
            b += (a - b) * k;
        }

        for (var i = 0; i < raw.Length; i++)
        {
            a += (noise.Next() - a) * k;
            b += (a - b) * k;
            raw[i] = b;
        }

        var loop = new float[length];
        Array.Copy(raw, loop, length);
        for (var i = 0; i < overlap; i++)
        {
            // Equal power for uncorrelated noise.
            var w = (i + 0.5f) / overlap;
            loop[i] = raw[i] * MathF.Sqrt(w) + raw[length + i] * MathF.Sqrt(1f - w);
        }

        // Keep the level of the noise near 1 whatever the filter took away.
        var sum = 0.0;
        foreach (var s in loop)
        {
            sum += s * s;
        }

        var rms = (float)Math.Sqrt(sum / length);
        if (rms > 0f)
        {
            for (var i = 0; i < length; i++)
            {
                loop[i] *= 0.3f / rms;
            }
        }

        return loop;
    }

    // Single sounds start from silence and end there.
    private static float[] Finish(float[] samples, float peak)
    {
        samples[0] = 0f;
        samples[^1] = 0f;
        return SoundSynth.Normalise(samples, peak);
    }

    // A state-variable band-pass whose centre can move from sample to sample.
    private sealed class BandPass
    {
        private float low;
        private float band;

        public float Next(float input, float centreHz, float damping)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, Rate / 6f) / Rate);
            low += f * band;
            var high = input - low - damping * band;
            band += f * high;
            return band;
        }
    }
}
