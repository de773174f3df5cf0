using System.Globalization;
using Whisk.Platform.Configuration;

namespace Whisk.Desktop;

/// <summary>
/// The command line of the desktop binary: host options, plus <c>--Section:Key=value</c> settings handed on to
/// the configuration untouched. Options take their value as the next argument or after '='.
/// </summary>
internal sealed class DesktopOptions
{
    public const string Usage =
        "Usage: Whisk [--headless] [--data-dir DIR] [--script FILE] [--width N] [--height N] [--seconds N] [--fast] [--export-sounds DIR] [--gallery DIR] [--Section:Key=value ...]";

    public bool Headless { get; private set; }

    public string? DataDir { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>The window width asked for on the command line; the configured one otherwise.</summary>
    public int? Width { get; private set; }

    public int? Height { get; private set; }

    /// <summary>How long a headless run without a script lasts.</summary>
    public double Seconds { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Headless frames as fast as the machine allows, instead of keeping pace with real time.</summary>
    public bool Fast { get; private set; }

    /// <summary>Where to write every game sound as a WAV file instead of playing.</summary>
    public string? ExportSoundsDir { get; private set; }

    /// <summary>Where to write the companion's picture gallery instead of playing.</summary>
    public string? GalleryDir { get; private set; }

    /// <summary>The <c>--Section:Key=value</c> arguments, in order, for the configuration's command-line source.</summary>
    public IReadOnlyList<string> ConfigurationArgs { get; private set; } = [];

    /// <summary>Reads <paramref name="args"/>; throws <see cref="ArgumentException"/> with a message for the player on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        var configuration = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (IsConfigurationSetting(arg))
            {
                configuration.Add(arg);
                continue;
            }

            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            string? inline = eq > 0 ? arg[(eq + 1)..] : null;
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{name} needs a value.");
                }

                return args[++i];
            }

            switch (name)
            {
                case "--headless":
                    options.Headless = inline is null || ParseBool(name, inline);
                    break;
                case "--data-dir":
                    options.DataDir = NonEmpty(name, Value());
                    break;
                case "--script":
                    options.ScriptPath = NonEmpty(name, Value());
                    break;
                case "--width":
                    options.Width = ParseSide(name, Value());
                    break;
                case "--height":
                    options.Height = ParseSide(name, Value());
                    break;
                case "--seconds":
                    options.Seconds = ParseSeconds(name, Value());
                    break;
                case "--fast":
                    options.Fast = inline is null || ParseBool(name, inline);
                    break;
                case "--export-sounds":
                    options.ExportSoundsDir = NonEmpty(name, Value());
                    break;
                case "--gallery":
                    options.GalleryDir = NonEmpty(name, Value());
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{arg}'.");
            }
        }

        options.ConfigurationArgs = configuration;
        return options;
    }

    /// <summary>
    /// The arguments for the configuration's command-line layer: the host options in the keys the settings read,
    /// then the pass-through settings, so an explicit <c>--Window:Width=...</c> still wins over <c>--width</c>.
    /// </summary>
    public string[] ToConfigurationArgs()
    {
        var args = new List<string>();
        if (Headless)
        {
            args.Add("--Headless=true");
        }

        if (DataDir is not null)
        {
            args.Add("--DataDirectory=" + DataDir);
        }

        if (ScriptPath is not null)
        {
            args.Add("--Script=" + ScriptPath);
        }

        if (Width is { } w)
        {
            args.Add(string.Create(CultureInfo.InvariantCulture, $"--Window:Width={w}"));
        }

        if (Height is { } h)
        {
            args.Add(string.Create(CultureInfo.InvariantCulture, $"--Window:Height={h}"));
        }

        args.AddRange(ConfigurationArgs);
        return [.. args];
    }

    /// <summary>True for "--Section:Key=value" (or "--Section:Key" followed by its value, which we do not take).</summary>
    private static bool IsConfigurationSetting(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal))
        {
            return false;
        }

        var colon = arg.IndexOf(':', StringComparison.Ordinal);
        var eq = arg.IndexOf('=', StringComparison.Ordinal);
        return colon > 2 && eq > colon + 1;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{name} needs a value.") : value;

    private static bool ParseBool(string name, string value) =>
        bool.TryParse(value, out var b) ? b : throw new ArgumentException($"{name} takes true or false, not '{value}'.");

    private static int ParseSide(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= WindowSettings.MinSize and <= WindowSettings.MaxSize
            ? n
            : throw new ArgumentException(
                $"{name} takes a whole number of pixels from {WindowSettings.MinSize} to {WindowSettings.MaxSize}, not '{value}'.");

    private static double ParseSeconds(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw new ArgumentException($"{name} takes a number of seconds (0 or more), not '{value}'.");
}
