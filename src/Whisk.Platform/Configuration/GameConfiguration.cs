using System.Globalization;
using Microsoft.Extensions.Configuration;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Configuration;

/// <summary>
/// Builds the layered configuration, each layer overriding the one before: <c>appsettings.json</c> in the base
/// directory (optional), environment variables starting <c>WHISK_</c> (<c>__</c> between section and key, as in
/// <c>WHISK_Proxy__BaseUrl</c>), then the command line (<c>--Proxy:BaseUrl=...</c>, plus the short switches
/// <c>--data-dir DIR</c>, <c>--script FILE</c> and <c>--headless</c>).
/// </summary>
public static class GameConfiguration
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "WHISK_";

    private static readonly Dictionary<string, string> SwitchMappings = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--data-dir"] = "DataDirectory",
        ["--script"] = "Script",
    };

    // Switches that take no value; the command-line provider would otherwise swallow the next argument.
    private static readonly Dictionary<string, string> Flags = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--headless"] = "Headless",
    };

    public static IConfigurationRoot Build(string[] args, string? baseDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        var directory = Path.GetFullPath(string.IsNullOrEmpty(baseDirectory) ? AppContext.BaseDirectory : baseDirectory);
        var commandLine = ExpandFlags(args);
        try
        {
            return Layers(directory, commandLine, withFile: true).Build();
        }
        catch (InvalidDataException ex)
        {
            // A broken settings file must not stop the game: say so and carry on with the other layers.
            Log.Error($"{Path.Combine(directory, FileName)} could not be read, ignoring it: {ex.InnerException?.Message ?? ex.Message}");
            return Layers(directory, commandLine, withFile: false).Build();
        }
    }

    /// <summary>Builds the configuration and reads the typed settings from it.</summary>
    public static GameSettings LoadSettings(string[] args, string? baseDirectory) => GameSettings.From(Build(args, baseDirectory));

    private static ConfigurationBuilder Layers(string directory, string[] args, bool withFile)
    {
        var builder = new ConfigurationBuilder();
        if (withFile)
        {
            builder.SetBasePath(directory).AddJsonFile(FileName, optional: true, reloadOnChange: false);
        }

        builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(args, SwitchMappings);
        return builder;
    }

    private static string[] ExpandFlags(string[] args)
    {
        var result = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            result[i] = args[i] is { } arg && Flags.TryGetValue(arg, out var key)
                ? string.Create(CultureInfo.InvariantCulture, $"--{key}=true")
                : args[i];
        }

        return result;
    }
}
