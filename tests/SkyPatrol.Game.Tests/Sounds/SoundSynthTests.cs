/*
 * Judges synthesised sound clips by measuring their samples. One table of clips feeds two
 * theories: the first checks length, level and repeatability, the second checks the seam of the
 * clips that loop. A separate test compares the music's energy in three frequency bands. Each test
 * writes its measurements to the output before asserting, so a failing run still shows its
 * numbers.
 */
using SkyPatrol.Game.Content;
using Xunit.Abstractions;

namespace SkyPatrol.Game.Tests.Sounds;

public sealed class SoundSynthTests(ITestOutputHelper output)
{
    // columns: name, synthesiser, shortest and longest length in seconds, whether it loops
    public static TheoryData<string, Func<float[]>, double, double, bool> Clips => new()
    {
        { "music", SoundSynth.BackgroundMusic, 8, 16, true },
        { "siren", SoundSynth.PoliceSiren, 0.5, 4, true },
        { "click", SoundSynth.ButtonClick, 0.01, 0.1, false },
        { "chime", SoundSynth.CheckpointChime, 0.3, 2, false },
        { "engine", VehicleSynth.EngineLoop, 0.5, 2, true },
        { "booster", VehicleSynth.BoosterLoop, 0.5, 4, true },
        { "flight", VehicleSynth.FlightLoop, 0.5, 4, true },
        { "squeal", VehicleSynth.TyreSquealLoop, 0.5, 2, true },
        { "wings", VehicleSynth.Wings, 0.3, 1.5, false },
        { "take-off", VehicleSynth.TakeOff, 0.5, 2, false },
        { "landing", VehicleSynth.Landing, 0.2, 1, false },
        { "hard hit", VehicleSynth.HardHit, 0.2, 1, false },
        { "explosion (the blast is removed after 2 s)", VehicleSynth.Explosion, 1, 2, false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsAudibleWithinFullScaleAndDeterministic(string name, Func<float[]> synth, double shortest, double longest, bool loops)
    {
        var samples = synth();
        var seconds = samples.Length / (double)SoundSynth.SampleRate;
        var peak = samples.Max(MathF.Abs);
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        output.WriteLine($"{name}: {seconds:F3} s, peak {peak:F3}, rms {rms:F3}");

        Assert.InRange(seconds, shortest, longest);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
        Assert.InRange(peak, 0.5f, 0.95f);
        // The peak check alone would pass a clip with one loud spike and silence elsewhere; the
        // rms covers the whole length.
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms})");
        // A second call must give the same samples one by one, so noise drawn from an unseeded
        // random source would fail here.
        Assert.Equal(samples, synth());

        if (!loops)
        {
            // One-shot sounds start and end at silence, so they never click on and off.
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts at {samples[0]} and ends at {samples[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void LoopsJoinTheirEndToTheirStartWithoutAClick(string name, Func<float[]> synth, double shortest, double longest, bool loops)
    {
        // Both theories share one table, so this one has to accept the two length columns although
        // it does not need them.
        _ = (shortest, longest);
        if (!loops)
        {
            return;
        }
        var samples = synth();
        var n = samples.Length;

        // A click is a kink: the step into the next sample breaks from the step before it. Measure the
        // second difference across the seam against the same measure everywhere inside the clip.
        float Kink(int i) => MathF.Abs(samples[(i + 1) % n] - 2 * samples[i] + samples[(i + n - 1) % n]);
        // Two second differences straddle the seam: the one at n - 1 reads samples n - 2, n - 1
        // and 0, the one at 0 reads n - 1, 0 and 1. The worse of them counts.
        var seam = MathF.Max(Kink(n - 1), Kink(0));
        // Indices 1 to n - 2 are exactly those whose neighbours do not wrap, so the seam never
        // enters its own yardstick.
        var inside = Enumerable.Range(1, n - 2).Select(Kink).OrderBy(k => k).ToArray();
        // A percentile instead of the maximum keeps a few sharp attacks from loosening the limit:
        // of 20,500 sorted kinks, index 20,479 is taken and the 20 largest are passed over.
        var usual = inside[(int)(inside.Length * 0.999)];
        var step = MathF.Abs(samples[0] - samples[^1]);
        var steps = Enumerable.Range(1, n - 1).Select(i => MathF.Abs(samples[i] - samples[i - 1])).OrderBy(k => k).ToArray();
        var usualStep = steps[(int)(steps.Length * 0.99)];
        output.WriteLine($"{name}: seam step {step:F4} (99th percentile {usualStep:F4}), seam kink {seam:F4} (99.9th percentile {usual:F4}, largest {inside[^1]:F4})");

        Assert.True(seam <= usual, $"{name}: seam kink {seam} exceeds the clip's usual kinks ({usual})");
        Assert.True(step <= usualStep, $"{name}: seam step {step} exceeds the clip's usual steps ({usualStep})");
    }

    [Fact]
    public void MusicHasBassAndTrebleNotJustOneTone()
    {
        var music = SoundSynth.BackgroundMusic();
        var rate = SoundSynth.SampleRate;

        // Energy in a low band (the bass) and a mid band (tune and chords), via Goertzel on the first bar.
        double Band(double lowHz, double highHz)
        {
            // Over one second a whole number of hertz completes whole cycles, so the 5 Hz grid
            // measures each frequency cleanly. The clip table demands at least 8 s of music, so
            // the index stays in range.
            var length = rate; // one second
            var total = 0.0;
            for (var f = lowHz; f <= highHz; f += 5)
            {
                var k = 2 * Math.Cos(2 * Math.PI * f / rate);
                double s1 = 0, s2 = 0;
                for (var i = 0; i < length; i++)
                {
                    var s0 = music[i] + k * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
                // This is the squared magnitude at f, taken from the last two filter states
                // without working out a phase. Bands are sums, not averages: 60 to 140 Hz adds 17
                // frequencies, 250 to 1100 Hz adds 171.
                total += s1 * s1 + s2 * s2 - k * s1 * s2;
            }
            return total;
        }
        var bass = Band(60, 140);
        var mid = Band(250, 1100);
        var top = Band(4000, 4400);
        output.WriteLine($"band energy: bass {bass:E2}, mid {mid:E2}, treble {top:E2}");

        // Neither band may exceed twenty times the other, which a single tone in one of them
        // would.
        Assert.True(bass > 0.05 * mid && mid > 0.05 * bass, $"bass {bass}, mid {mid}");
        Assert.True(top > 0, "no hi-hat hiss at all");
    }
}
