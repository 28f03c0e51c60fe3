using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Device;

/// <summary>
/// Which links the game may hand to the desktop. Links come from settings and from downloaded
/// spreadsheets, so each is checked: an absolute http or https link with a host, or a link of the
/// one extra scheme the settings allow; no control characters; a sane length.
/// </summary>
internal static class LinkPolicy
{
    public const int MaxLength = 4096;

    // Schemes that reach local files or run code: never opened even if the settings name them.
    private static readonly string[] NeverAllowed = ["file", "javascript", "vbscript", "data", "about", "blob", "filesystem", "jar", "ms-msdt", "search-ms"];

    /// <summary>The extra scheme in its lower-case form, or null when the setting is empty or unsafe.</summary>
    public static string? NormaliseExtraScheme(string? scheme, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(scheme))
        {
            return null;
        }

        var lower = scheme.Trim().TrimEnd(':').ToLowerInvariant();
        if (!IsSchemeName(lower))
        {
            problem = $"\"{LogText.Outside(scheme)}\" is not a link scheme";
            return null;
        }

        if (lower is "http" or "https")
        {
            return null;
        }

        if (Array.IndexOf(NeverAllowed, lower) >= 0)
        {
            problem = $"the scheme \"{lower}\" can reach local files or run code";
            return null;
        }

        return lower;
    }

    /// <summary>True when the link may be opened; <paramref name="link"/> is then its canonical form.</summary>
    public static bool Check(string? candidate, string? extraScheme, out string link, out string reason)
    {
        link = string.Empty;
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(candidate))
        {
            reason = "the link is empty";
            return false;
        }

        if (candidate.Length > MaxLength)
        {
            reason = $"the link is longer than {MaxLength} characters";
            return false;
        }

        foreach (var c in candidate)
        {
            if (char.IsControl(c))
            {
                reason = "the link holds control characters";
                return false;
            }
        }

        var trimmed = candidate.Trim(' ');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || !HasExplicitScheme(trimmed, uri.Scheme))
        {
            reason = "the link is not an absolute address";
            return false;
        }

        var scheme = uri.Scheme.ToLowerInvariant();
        if (scheme is "http" or "https")
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "the link names no host";
                return false;
            }
        }
        else if (scheme != extraScheme)
        {
            reason = $"links of the scheme \"{scheme}\" are not opened";
            return false;
        }

        link = uri.AbsoluteUri;
        return true;
    }

    // On Unix a rooted path such as "/tmp/x" parses as an absolute file link: demand that the
    // text itself starts with its scheme.
    private static bool HasExplicitScheme(string text, string scheme) =>
        text.Length > scheme.Length && text[scheme.Length] == ':' && text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase);

    private static bool IsSchemeName(string text)
    {
        if (text.Length == 0 || !char.IsAsciiLetter(text[0]))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}
