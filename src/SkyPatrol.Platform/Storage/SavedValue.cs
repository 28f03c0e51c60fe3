namespace SkyPatrol.Platform.Storage;

/// <summary>One value to write under a key: an integer or a text. Several go to <see cref="SavedState.SetAll"/> together.</summary>
public readonly record struct SavedValue
{
    private SavedValue(string key, bool isText, int number, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        IsText = isText;
        Number = number;
        Text = text;
    }

    public string Key { get; }

    /// <summary>True for a text, false for an integer.</summary>
    public bool IsText { get; }

    /// <summary>The integer (0 for a text).</summary>
    public int Number { get; }

    /// <summary>The text (empty for an integer).</summary>
    public string Text { get; }

    public static SavedValue Of(string key, int value) => new(key, isText: false, value, string.Empty);

    /// <summary>A text value; null is stored as empty text.</summary>
    public static SavedValue Of(string key, string value) => new(key, isText: true, 0, value ?? string.Empty);
}
