using System.Reflection;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services;

/// <summary>
/// The host-independent <see cref="IApplication"/>: the version comes from the entry assembly's informational
/// version unless given, quitting is a request the host obeys, and URLs go through a <see cref="UrlOpener"/>.
/// </summary>
public sealed class ApplicationInfo : IApplication
{
    public const string UnknownVersion = "0.0.0";

    private readonly UrlOpener _urls;

    public ApplicationInfo(UrlOpener urls, string? version = null)
    {
        _urls = urls ?? throw new ArgumentNullException(nameof(urls));
        Version = string.IsNullOrWhiteSpace(version) ? ReadVersion(Assembly.GetEntryAssembly()) : version;
    }

    /// <summary>The version shown to the player and sent with reports; settable for tests and packaged builds.</summary>
    public string Version { get; set; }

    public bool IsQuitting { get; private set; }

    public event Action? QuitRequested;

    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Log.Info("Quit requested");
        QuitRequested?.Invoke();
    }

    public bool OpenUrl(string url) => _urls.Open(url);

    /// <summary>
    /// The informational version of <paramref name="assembly"/> without the build metadata the SDK appends after
    /// '+' (the commit hash), falling back to the assembly version.
    /// </summary>
    public static string ReadVersion(Assembly? assembly)
    {
        if (assembly is null)
        {
            return UnknownVersion;
        }

        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString(3) ?? UnknownVersion;
    }
}
