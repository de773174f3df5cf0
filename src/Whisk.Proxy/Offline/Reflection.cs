using System.Text;

namespace Whisk.Proxy.Offline;

/// <summary>
/// Turns the player's words round so the companion can say them back: "my cat" becomes "your cat", "do you" becomes
/// "do I". A handful of word rules, not grammar; good enough for an echo in one friendly sentence.
/// </summary>
internal static class Reflection
{
    private static readonly Dictionary<string, string> Pairs = new(StringComparer.OrdinalIgnoreCase)
    {
        ["are you"] = "am I",
        ["am i"] = "are you",
        ["you are"] = "I am",
        ["i am"] = "you are",
        ["were you"] = "was I",
        ["was i"] = "were you",
    };

    private static readonly Dictionary<string, string> Words = new(StringComparer.OrdinalIgnoreCase)
    {
        ["i"] = "you",
        ["me"] = "you",
        ["my"] = "your",
        ["mine"] = "yours",
        ["myself"] = "yourself",
        ["i'm"] = "you're",
        ["i've"] = "you've",
        ["i'll"] = "you'll",
        ["i'd"] = "you'd",
        ["your"] = "my",
        ["yours"] = "mine",
        ["yourself"] = "myself",
        ["you're"] = "I'm",
        ["you've"] = "I've",
        ["you'll"] = "I'll",
        ["you'd"] = "I'd",
    };

    // After these, "you" is the one doing something ("do you like", "what you think"); elsewhere it is "me".
    private static readonly HashSet<string> SubjectCues = new(StringComparer.OrdinalIgnoreCase)
    {
        "do", "does", "did", "can", "could", "would", "will", "should", "shall", "have", "has", "what", "why", "how",
        "where", "when", "who", "which", "if", "and", "but", "that", "so", "because", "think", "know", "wish",
    };

    public static string Reflect(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new StringBuilder(text.Length + 8);
        for (var i = 0; i < words.Length; i++)
        {
            string replaced;
            if (i + 1 < words.Length && Pairs.TryGetValue($"{Bare(words[i])} {Bare(words[i + 1])}", out var pair)
                && Trailing(words[i]).Length == 0)
            {
                replaced = pair + Trailing(words[i + 1]);
                i++;
            }
            else
            {
                replaced = ReflectWord(words[i], i == 0 ? null : Bare(words[i - 1]));
            }

            if (result.Length > 0)
            {
                result.Append(' ');
            }

            result.Append(replaced);
        }

        return result.ToString();
    }

    private static string ReflectWord(string word, string? previous)
    {
        var bare = Bare(word);
        var tail = Trailing(word);
        if (bare.Equals("you", StringComparison.OrdinalIgnoreCase))
        {
            return (previous is null || SubjectCues.Contains(previous) ? "I" : "me") + tail;
        }

        return Words.TryGetValue(bare, out var swapped) ? swapped + tail : word;
    }

    private static string Bare(string word) => word.TrimEnd(',', '.', '!', '?', ';', ':');

    private static string Trailing(string word) => word[Bare(word).Length..];
}
