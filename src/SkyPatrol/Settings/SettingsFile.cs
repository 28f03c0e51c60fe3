using System.Text.Json;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// Reads and writes the settings file. A missing file is created with the defaults; a file that
/// cannot be read or parsed is renamed aside (so the player can recover their edits), logged, and
/// replaced by the defaults. The game always starts with usable settings.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Suffix of a settings file that was set aside because it could not be read.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Loads the settings at <paramref name="path"/>, creating or repairing the file as needed.</summary>
    public static GameSettings Load(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
        {
            var fresh = new GameSettings();
            fresh.Normalize();
            log.Info($"No settings at {path}; writing the defaults.");
            TrySave(path, fresh, log);
            return fresh;
        }

        GameSettings? settings;
        string? problem;
        try
        {
            var json = File.ReadAllText(path);
            settings = JsonSerializer.Deserialize(json, SettingsJsonContext.Default.GameSettings);
            problem = settings is null ? "the file holds no settings" : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            settings = null;
            problem = ex.Message;
        }

        if (settings is null)
        {
            var aside = SetAside(path, log);
            log.Warning($"Settings file {path} could not be read ({problem}); " +
                (aside is null ? "using the defaults." : $"moved it to {aside} and wrote the defaults."));
            var defaults = new GameSettings();
            defaults.Normalize();
            if (aside is not null)
            {
                TrySave(path, defaults, log);
            }

            return defaults;
        }

        foreach (var fix in settings.Normalize())
        {
            log.Warning($"Settings: {fix}");
        }

        return settings;
    }

    /// <summary>
    /// The window's size and full-screen switch as <see cref="Load"/> would give them, read alone from the
    /// file without the serialiser (whose first use is some 30 ms): the defaults when there is no file,
    /// null when the file cannot be read or is not a JSON object. A file the quick reading takes differently
    /// from the full one (one whose other sections the full reading refuses, say) is the caller's to reconcile.
    /// </summary>
    public static WindowSettings? PeekWindow(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return new WindowSettings();
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var window = new WindowSettings();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isWindow = reader.ValueTextEquals("Window"u8);
                reader.Read();
                if (!isWindow)
                {
                    reader.Skip();
                    continue;
                }

                // A later "Window" replaces an earlier one, as in the full reading; null means the defaults.
                window = new WindowSettings();
                if (reader.TokenType == JsonTokenType.Null)
                {
                    continue;
                }

                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    return null;
                }

                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString();
                    reader.Read();
                    switch (name)
                    {
                        // A value the full reading would refuse leaves the window to it.
                        case nameof(WindowSettings.Width):
                            if (WholeNumber(ref reader) is not { } width)
                            {
                                return null;
                            }

                            window.Width = width;
                            break;
                        case nameof(WindowSettings.Height):
                            if (WholeNumber(ref reader) is not { } height)
                            {
                                return null;
                            }

                            window.Height = height;
                            break;
                        case nameof(WindowSettings.Fullscreen):
                            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                            {
                                return null;
                            }

                            window.Fullscreen = reader.GetBoolean();
                            break;
                        default:
                            reader.Skip();
                            break;
                    }
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }

        window.Width = Math.Clamp(window.Width, WindowSettings.MinimumWidth, WindowSettings.MaximumSize);
        window.Height = Math.Clamp(window.Height, WindowSettings.MinimumHeight, WindowSettings.MaximumSize);
        return window;
    }

    // A whole number, written as one or (as the full reading allows) as a text holding one; null otherwise.
    private static int? WholeNumber(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
        {
            return n;
        }

        return reader.TokenType == JsonTokenType.String && int.TryParse(reader.GetString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
    }

    /// <summary>Writes the settings, replacing the file in one step so a crash never leaves half a file.</summary>
    public static void Save(string path, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(settings, SettingsJsonContext.Default.GameSettings));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Saves, logging instead of throwing when the folder is not writable.</summary>
    public static bool TrySave(string path, GameSettings settings, GameLog log)
    {
        try
        {
            Save(path, settings);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write settings to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Renames the file to the first free "NAME.unreadable", "NAME.unreadable.1", ...; null when that fails.</summary>
    private static string? SetAside(string path, GameLog log)
    {
        for (var i = 0; i < 1000; i++)
        {
            var target = path + UnreadableSuffix + (i == 0 ? "" : "." + i);
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not move the unreadable settings file aside: {ex.Message}");
                return null;
            }
        }

        return null;
    }
}
