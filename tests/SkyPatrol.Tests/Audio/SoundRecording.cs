using System.Diagnostics;
using System.Text;

namespace SkyPatrol.Tests.Audio;

/// <summary>
/// Records what a PulseAudio server plays, from the monitor of its default sink, as 32-bit float
/// stereo: the sound as a listener would hear it, with no sound card (a null sink does). Measures
/// stretches of it and writes them out as WAV files for sox.
/// </summary>
internal sealed class SoundRecording : IDisposable
{
    public const int Rate = 48000;

    private readonly Process recorder;
    private readonly string file;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private float[]? samples;

    private SoundRecording(Process recorder, string file)
    {
        this.recorder = recorder;
        this.file = file;
    }

    /// <summary>Why a recording cannot be made here, or null when a PulseAudio server answers and parec is there.</summary>
    public static string? Unavailable()
    {
        try
        {
            using var info = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (info is null)
            {
                return "pactl could not be started";
            }

            var text = info.StandardOutput.ReadToEnd();
            info.WaitForExit(5000);
            if (info.ExitCode != 0 || !text.Contains("Default Sink:", StringComparison.Ordinal))
            {
                return "no PulseAudio server answers (pactl info failed)";
            }

            using var parec = Process.Start(new ProcessStartInfo("parec", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            parec?.WaitForExit(5000);
            return parec is { ExitCode: 0 } ? null : "parec is missing";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"the PulseAudio tools are not installed ({e.Message})";
        }
    }

    /// <summary>
    /// Starts recording the default sink's monitor into a file. The recorder writes the file itself: if
    /// it wrote into a pipe of ours, a busy moment of this process would make the server drop recorded
    /// sound, and the recording would lose what it is meant to check.
    /// </summary>
    public static SoundRecording Start(string file)
    {
        var info = new ProcessStartInfo("parec", $"-d @DEFAULT_MONITOR@ --raw --format=float32le --rate={Rate} --channels=2 --latency-msec=100 --process-time-msec=20 \"{file}\"")
        {
            RedirectStandardError = true,
        };
        return new SoundRecording(Process.Start(info) ?? throw new InvalidOperationException("parec did not start"), file);
    }

    /// <summary>Seconds since the recording was started (the recording itself lags by its latency).</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Ends the recording; the samples are then read by the measures.</summary>
    public void Stop()
    {
        if (samples is not null)
        {
            return;
        }

        // An interrupt lets the recorder write out what it holds.
        using (var interrupt = Process.Start("kill", $"-INT {recorder.Id}"))
        {
            interrupt.WaitForExit(5000);
        }

        if (!recorder.WaitForExit(5000))
        {
            recorder.Kill();
            recorder.WaitForExit(5000);
        }

        var bytes = File.ReadAllBytes(file);
        samples = new float[bytes.Length / 4 / 2 * 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
    }

    public float[] Samples => samples ?? throw new InvalidOperationException("Stop the recording first.");

    public double Seconds => Samples.Length / 2.0 / Rate;

    private (int From, int To) Frames(double from, double to)
    {
        var n = Samples.Length / 2;
        return ((int)Math.Clamp(from * Rate, 0, n), (int)Math.Clamp(to * Rate, 0, n));
    }

    /// <summary>RMS of both channels over a stretch, in dBFS (a full-scale sine reads -3).</summary>
    public double RmsDb(double from, double to)
    {
        var (a, b) = Frames(from, to);
        var sum = 0.0;
        for (var i = 2 * a; i < 2 * b; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }

        return 10 * Math.Log10(Math.Max(sum / Math.Max(1, 2 * (b - a)), 1e-12));
    }

    /// <summary>The largest sample over a stretch, in dBFS.</summary>
    public double PeakDb(double from, double to)
    {
        var (a, b) = Frames(from, to);
        var peak = 0f;
        for (var i = 2 * a; i < 2 * b; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        }

        return 20 * Math.Log10(Math.Max(peak, 1e-6));
    }

    /// <summary>The longest run of silence (both channels below -90 dBFS) within a stretch, in seconds, and where it starts.</summary>
    public (double Seconds, double At) LongestSilence(double from, double to)
    {
        var (a, b) = Frames(from, to);
        int best = 0, bestAt = a, run = 0;
        for (var f = a; f < b; f++)
        {
            if (MathF.Abs(Samples[2 * f]) < 3e-5f && MathF.Abs(Samples[(2 * f) + 1]) < 3e-5f)
            {
                run++;
                if (run > best)
                {
                    best = run;
                    bestAt = f - run + 1;
                }
            }
            else
            {
                run = 0;
            }
        }

        return (best / (double)Rate, bestAt / (double)Rate);
    }

    /// <summary>The first time at which the recording is no longer silent.</summary>
    public double FirstSound()
    {
        for (var f = 0; f < Samples.Length / 2; f++)
        {
            if (MathF.Abs(Samples[2 * f]) >= 3e-5f || MathF.Abs(Samples[(2 * f) + 1]) >= 3e-5f)
            {
                return f / (double)Rate;
            }
        }

        return Seconds;
    }

    /// <summary>Writes a stretch as a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path, double from, double to)
    {
        var (a, b) = Frames(from, to);
        var frames = b - a;
        using var file = new BinaryWriter(File.Create(path));
        file.Write(Encoding.ASCII.GetBytes("RIFF"));
        file.Write(36 + (frames * 4));
        file.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        file.Write(16);
        file.Write((short)1);
        file.Write((short)2);
        file.Write(Rate);
        file.Write(Rate * 4);
        file.Write((short)4);
        file.Write((short)16);
        file.Write(Encoding.ASCII.GetBytes("data"));
        file.Write(frames * 4);
        for (var i = 2 * a; i < 2 * b; i++)
        {
            file.Write((short)Math.Clamp(MathF.Round(Samples[i] * 32767f), -32768f, 32767f));
        }
    }

    public void Dispose()
    {
        if (!recorder.HasExited)
        {
            recorder.Kill();
        }

        recorder.Dispose();
    }
}
