using System.Text.Json.Serialization;

namespace SkyPatrol.Desktop.Settings;

/// <summary>Serialisation of the settings file, generated at build time (no reflection at run time).</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
