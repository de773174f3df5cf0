namespace Whisk.Platform.Configuration;

/// <summary>How settings appear in logs: secrets hidden, URLs without credentials or query strings.</summary>
internal static class SettingsText
{
    public static string Secret(string? value) => string.IsNullOrEmpty(value) ? "(empty)" : "***";

    public static string Url(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "(empty)";
        }

        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            var shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
            return uri.Query.Length > 0 ? shown + "?…" : shown;
        }

        var cut = value.IndexOf('?', StringComparison.Ordinal);
        return cut >= 0 ? value[..cut] + "?…" : value;
    }
}
