using System.Globalization;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// What automatic antialiasing found a machine affords, kept between runs in a small text file in the
/// data folder: the graphics driver's name, the size of the picture and the samples a pixel auto stepped
/// down to. A later run on the same driver at the same size starts there, so its first level is not
/// played at a rate it already missed. A run on another driver or at another size judges afresh, and
/// so does any run once the file is deleted. The file is only a hint: one that cannot be read or
/// written costs a line in the log and nothing else.
/// </summary>
internal sealed class AntialiasingMemory
{
    public const string FileName = "antialiasing.txt";

    private readonly string path;
    private readonly GameLog log;
    private bool writeFailureLogged;

    public AntialiasingMemory(string path, GameLog log)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;

    /// <summary>The samples a pixel auto settled on for this driver and size, or null when none were kept for them.</summary>
    public int? Recall(string driver, int width, int height)
    {
        Dictionary<string, string> values;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            values = Read(File.ReadLines(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Antialiasing auto: could not read {path} ({ex.Message}); judging afresh.");
            return null;
        }

        if (!values.TryGetValue("samples", out var text)
            || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var samples)
            || samples is not (1 or 2 or 4))
        {
            log.Warning($"Antialiasing auto: {path} holds no samples count of 1, 2 or 4; judging afresh.");
            return null;
        }

        var same = values.GetValueOrDefault("driver") == Clean(driver)
            && values.GetValueOrDefault("size") == Size(width, height);
        return same ? samples : null;
    }

    /// <summary>Keeps the samples auto stepped down to for this driver and size, replacing what was kept.</summary>
    public void Remember(string driver, int width, int height, int samples)
    {
        var text = string.Join('\n',
            "# What automatic antialiasing found this machine affords. Delete this file to have it judged again.",
            $"driver={Clean(driver)}",
            $"size={Size(width, height)}",
            $"samples={samples.ToString(CultureInfo.InvariantCulture)}",
            string.Empty);
        var temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Warning($"Antialiasing auto: could not keep what it found in {path} ({ex.Message}); the next run judges afresh.");
            }
        }
    }

    private static Dictionary<string, string> Read(IEnumerable<string> lines)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var equals = line.IndexOf('=');
            if (line.StartsWith('#') || equals <= 0)
            {
                continue;
            }

            values[line[..equals].Trim()] = line[(equals + 1)..].Trim();
        }

        return values;
    }

    private static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");

    /// <summary>The driver's name on one line, as it is compared.</summary>
    private static string Clean(string driver) => driver.ReplaceLineEndings(" ").Trim();

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing to keep either way: the next write replaces it.
        }
    }
}
