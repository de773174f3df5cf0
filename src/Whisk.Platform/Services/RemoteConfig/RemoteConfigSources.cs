using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Net;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Turns the <c>RemoteConfig:Source</c> setting into a source: an https URL, a file:// URL or a file path.</summary>
public static class RemoteConfigSources
{
    /// <summary>The source the setting names, or null when it is empty or names something the game will not read (logged).</summary>
    public static IRemoteConfigSource? FromSetting(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }

        var text = setting.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            if (uri.IsFile)
            {
                return new FileRemoteConfigSource(uri.LocalPath);
            }

            if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            {
                Log.Warning($"GT >> Remote configuration source {SettingsText.Url(text)} refused: only https URLs and files are read; the built-in values stay");
                return null;
            }

            if (!HttpPolicy.IsAllowed(uri))
            {
                Log.Warning($"GT >> Remote configuration source {SettingsText.Url(text)} refused; the built-in values stay");
                return null;
            }

            return new HttpRemoteConfigSource(uri);
        }

        try
        {
            return new FileRemoteConfigSource(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"GT >> Remote configuration source is not a usable path ({ex.Message}); the built-in values stay");
            return null;
        }
    }
}
