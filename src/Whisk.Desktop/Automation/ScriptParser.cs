using System.Globalization;

namespace Whisk.Desktop.Automation;

/// <summary>
/// Reads an automation script: one command per line, blank lines and lines starting with '#' ignored. The whole
/// file is checked before the game starts, so a typo on line 40 fails at once instead of after a long run.
/// The last argument of a line takes the rest of it, so paths and file names may hold spaces; <c>type</c> takes
/// one path (in double quotes when it has spaces) and then the text, kept exactly as written.
/// </summary>
internal static class ScriptParser
{
    /// <summary>A wait longer than a day is surely a mistake in the script, not a plan.</summary>
    public const double MaxWaitSeconds = 86_400;

    /// <summary>How long <c>waitfor</c> and <c>waitgone</c> wait when the line gives no time of its own.</summary>
    public const double DefaultWaitForSeconds = 30;

    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(0, ScriptException.SyntaxExitCode, $"cannot read the script '{path}' ({ex.Message}).");
        }

        return Parse(text);
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var command = ParseLine(lines[i].TrimEnd('\r'), i + 1);
            if (command is not null)
            {
                commands.Add(command);
            }
        }

        return commands;
    }

    /// <summary>Parses one line; null for a blank line or a comment.</summary>
    public static ScriptCommand? ParseLine(string raw, int line)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var trimmed = raw.Trim();
        if (trimmed.Length == 0 || trimmed[0] == '#')
        {
            return null;
        }

        var split = IndexOfWhitespace(trimmed);
        var word = split < 0 ? trimmed : trimmed[..split];
        var rest = split < 0 ? string.Empty : trimmed[split..].TrimStart();

        return word.ToLowerInvariant() switch
        {
            "wait" => new ScriptCommand(line, ScriptVerb.Wait, Seconds: ParseSeconds(rest, line)),
            "waitfor" => ParseWaitFor(rest, line, ScriptVerb.WaitFor, "waitfor"),
            "waitgone" => ParseWaitFor(rest, line, ScriptVerb.WaitGone, "waitgone"),
            "click" => new ScriptCommand(line, ScriptVerb.Click, RequireArgument(rest, line, "click", "an element path")),
            "press" => new ScriptCommand(line, ScriptVerb.Press, RequireArgument(rest, line, "press", "an element path")),
            "release" => new ScriptCommand(line, ScriptVerb.Release, RequireArgument(rest, line, "release", "an element path")),
            "type" => ParseType(raw, line),
            "say" => new ScriptCommand(line, ScriptVerb.Say, Text: RequireArgument(rest, line, "say", "the words the player says")),
            "hear" => new ScriptCommand(line, ScriptVerb.Hear, RequireArgument(rest, line, "hear", "a WAV file")),
            "key" => new ScriptCommand(line, ScriptVerb.Key, ParseKey(rest, line)),
            "hold" => ParseHold(rest, line),
            "net" => new ScriptCommand(line, ScriptVerb.Net, rest, Online: ParseNet(rest, line)),
            "pause" => NoArgument(rest, line, ScriptVerb.Pause),
            "resume" => NoArgument(rest, line, ScriptVerb.Resume),
            "quit" => NoArgument(rest, line, ScriptVerb.Quit),
            "screenshot" => new ScriptCommand(line, ScriptVerb.Screenshot, RequireArgument(rest, line, "screenshot", "a file name")),
            "dump" => new ScriptCommand(line, ScriptVerb.Dump, RequireArgument(rest, line, "dump", "a file name")),
            _ => throw new ScriptException(line, ScriptException.SyntaxExitCode, $"unknown command '{word}'."),
        };
    }

    private static double ParseSeconds(string rest, int line)
    {
        if (rest.Length == 0)
        {
            throw new ScriptException(line, ScriptException.SyntaxExitCode, "wait needs a number of seconds.");
        }

        if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxWaitSeconds)
        {
            throw new ScriptException(
                line,
                ScriptException.SyntaxExitCode,
                $"wait takes seconds between 0 and {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)}, not '{rest}'.");
        }

        return seconds;
    }

    /// <summary>
    /// <c>waitfor [SECONDS] PATH</c>: the time comes first, so the path may hold spaces and end in a number, as
    /// object names do.
    /// </summary>
    private static ScriptCommand ParseWaitFor(string rest, int line, ScriptVerb verb, string word)
    {
        var split = IndexOfWhitespace(rest);
        var seconds = DefaultWaitForSeconds;
        if (split > 0 && double.TryParse(rest[..split], NumberStyles.Float, CultureInfo.InvariantCulture, out var given))
        {
            if (!double.IsFinite(given) || given <= 0 || given > MaxWaitSeconds)
            {
                throw new ScriptException(
                    line,
                    ScriptException.SyntaxExitCode,
                    $"{word} waits more than 0 and at most {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not '{rest[..split]}'.");
            }

            seconds = given;
            rest = rest[split..].TrimStart();
        }

        return new ScriptCommand(line, verb, RequireArgument(rest, line, word, "an element path"), Seconds: seconds);
    }

    private static ScriptCommand ParseType(string raw, int line)
    {
        // Only the separator after the path is dropped: the text keeps its own spaces, leading ones included.
        var afterVerb = raw.TrimStart()[4..];
        if (afterVerb.Length == 0 || !char.IsWhiteSpace(afterVerb[0]))
        {
            throw new ScriptException(line, ScriptException.SyntaxExitCode, "type needs an element path and the text to enter.");
        }

        var args = afterVerb.TrimStart();
        string path;
        string remainder;
        if (args.StartsWith('"'))
        {
            var close = args.IndexOf('"', 1);
            if (close < 0)
            {
                throw new ScriptException(line, ScriptException.SyntaxExitCode, "the quoted path of type has no closing quote.");
            }

            path = args[1..close];
            remainder = args[(close + 1)..];
        }
        else
        {
            var end = IndexOfWhitespace(args);
            path = end < 0 ? args : args[..end];
            remainder = end < 0 ? string.Empty : args[end..];
        }

        if (path.Length == 0 || remainder.Length < 2 || !char.IsWhiteSpace(remainder[0]))
        {
            throw new ScriptException(line, ScriptException.SyntaxExitCode, "type needs an element path and the text to enter.");
        }

        return new ScriptCommand(line, ScriptVerb.Type, path, remainder[1..]);
    }

    private static string ParseKey(string rest, int line)
    {
        if (rest.Length == 0 || IndexOfWhitespace(rest) >= 0)
        {
            throw new ScriptException(line, ScriptException.SyntaxExitCode, "key needs one key name.");
        }

        return ScriptKeys.Canonical(rest)
            ?? throw new ScriptException(
                line,
                ScriptException.SyntaxExitCode,
                $"unknown key '{rest}' (known: {string.Join(", ", ScriptKeys.Names)}).");
    }

    /// <summary>"hold SECONDS KEY [KEY...]": the keys go down together and come up together that much game time later.</summary>
    private static ScriptCommand ParseHold(string rest, int line)
    {
        var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw new ScriptException(line, ScriptException.SyntaxExitCode, "hold needs seconds and at least one key name.");
        }

        var seconds = ParseSeconds(parts[0], line);
        var keys = parts[1..].Select(k => ParseKey(k, line));
        return new ScriptCommand(line, ScriptVerb.Hold, string.Join(' ', keys), Seconds: seconds);
    }

    private static bool ParseNet(string rest, int line) => rest.ToLowerInvariant() switch
    {
        "online" => true,
        "offline" => false,
        _ => throw new ScriptException(line, ScriptException.SyntaxExitCode, $"net takes online or offline, not '{rest}'."),
    };

    private static ScriptCommand NoArgument(string rest, int line, ScriptVerb verb) =>
        rest.Length == 0
            ? new ScriptCommand(line, verb)
            : throw new ScriptException(line, ScriptException.SyntaxExitCode, $"{verb.ToString().ToLowerInvariant()} takes no argument, got '{rest}'.");

    private static string RequireArgument(string rest, int line, string verb, string what)
    {
        var value = Unquote(rest);
        return value.Length > 0
            ? value
            : throw new ScriptException(line, ScriptException.SyntaxExitCode, $"{verb} needs {what}.");
    }

    private static string Unquote(string value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static int IndexOfWhitespace(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsWhiteSpace(s[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
