using System.Globalization;
using System.Text;
using Whisk.Game.Conversation;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Services.Onboarding;

/// <summary>
/// Makes whatever reaches the profile safe for the prompt and the chat: names without control characters and
/// of a sensible length, ages that are whole numbers in range, avatars that exist, interests the game knows.
/// Anything it has to change is logged.
/// </summary>
public static class ProfileInput
{
    public const int NameLimit = 24;
    public const int MinAge = 3;
    public const int MaxAge = 99;
    public const int DefaultAge = 10;
    public const int AvatarCount = 6;

    private static readonly HashSet<string> KnownIntrests =
        new(Enum.GetNames<Intrest>().Select(n => n.ToUpperInvariant()), StringComparer.Ordinal);

    public static string CleanName(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return string.Empty;
        }

        var clean = new StringBuilder(Math.Min(raw.Length, NameLimit));
        var dropped = false;
        foreach (var c in raw)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                dropped = true;
                continue;
            }

            if (clean.Length == NameLimit)
            {
                dropped = true;
                break;
            }

            clean.Append(c);
        }

        var name = clean.ToString().Trim();
        if (dropped)
        {
            Log.Warning($"Onboarding: the name was cut to {name.Length} plain characters (it had {raw.Length}).");
        }

        return name;
    }

    /// <summary>A whole-number age from <paramref name="raw"/>; anything else becomes a safe age.</summary>
    public static int ParseAge(string? raw, string source)
    {
        if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var age)
            && age is >= 0 and <= MaxAge)
        {
            return age;
        }

        var shown = raw is null ? "nothing" : "'" + Shorten(raw) + "'";
        Log.Warning($"Onboarding: {source} {shown} is not an age; using {DefaultAge}.");
        return DefaultAge;
    }

    public static int CheckAvatar(int stored, int avatars)
    {
        if (stored >= 0 && stored < avatars)
        {
            return stored;
        }

        Log.Warning($"Onboarding: the stored avatar {stored.ToString(CultureInfo.InvariantCulture)} is not one of the {avatars.ToString(CultureInfo.InvariantCulture)} avatars; using 0.");
        return 0;
    }

    /// <summary>
    /// Keeps the stored interests that the game offers, in their stored order, each followed by a comma;
    /// with none left, the companion is told the player likes a bit of everything.
    /// </summary>
    public static string CleanIntrests(string? stored)
    {
        var kept = new StringBuilder();
        var dropped = 0;
        foreach (var part in (stored ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (KnownIntrests.Contains(part))
            {
                kept.Append(part).Append(',');
            }
            else
            {
                dropped++;
            }
        }

        if (dropped > 0)
        {
            Log.Warning($"Onboarding: dropped {dropped.ToString(CultureInfo.InvariantCulture)} stored interest(s) the game does not offer.");
        }

        if (kept.Length == 0)
        {
            Log.Warning("Onboarding: no stored interests; the companion hears 'EVERYTHING,'.");
            return Everything;
        }

        return kept.ToString();
    }

    public const string Everything = "EVERYTHING,";

    private static string Shorten(string raw)
    {
        var plain = new string(raw.Where(c => !char.IsControl(c)).Take(16).ToArray());
        return raw.Length > 16 ? plain + "..." : plain;
    }
}
