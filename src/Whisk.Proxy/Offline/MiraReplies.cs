using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Whisk.Proxy.Offline;

/// <summary>
/// The offline companion's wording: one to three short, friendly sentences in character. The first says the
/// question back (or greets), the second, when the age is known, is warm about it, and the last asks about one of
/// the player's interests. Each slot has several phrasings, picked by the caller's random.
/// </summary>
internal static partial class MiraReplies
{
    private const int MaxEchoWords = 14;

    private static readonly string[] QuestionEchoes =
    [
        "Hmm, {topic}, {name}?",
        "Ooh, {name}, you want to know {topic}?",
        "So, {name}, {topic}?",
        "{Name}, you're asking me {topic}?",
    ];

    private static readonly string[] StatementEchoes =
    [
        "Oh, {name}, {topic}?",
        "Really, {name}, {topic}?",
        "Wait, {name}, {topic}?",
    ];

    private static readonly string[] Greetings =
    [
        "Hi {name}, it's so good to see you!",
        "Hello, {name}, I was hoping you'd come and talk to me!",
        "Hey {name}, you just made my whiskers twitch with happiness!",
    ];

    private static readonly string[] HowAreYou =
    [
        "I'm feeling cosy and happy, {name}, thanks for asking!",
        "I'm purring along nicely today, {name}!",
    ];

    private static readonly string[] NameAnswers =
    [
        "I'm {companion}, your friend, {name}!",
        "My name is {companion}, {name}, and I'm always here for you!",
    ];

    private static readonly string[] Listening =
    [
        "I'm listening, {name}!",
        "I'm all ears, {name}!",
    ];

    private static readonly string[] QuestionAgeLines =
    [
        "That's such a clever thing to wonder about at {age}!",
        "I think {age} is the perfect age for questions like that!",
        "At {age}, you notice the most interesting things!",
        "Not many {age}-year-olds think about that, you know!",
    ];

    private static readonly string[] QuestionWarmLines =
    [
        "What a lovely thing to wonder about!",
        "I'm not sure I know the whole answer, but I love thinking about it with you!",
        "I really like how curious you are!",
    ];

    private static readonly string[] StatementAgeLines =
    [
        "That sounds like a wonderful thing at {age}!",
        "I love hearing what you're up to at {age}!",
        "You've done so much already for {age}!",
    ];

    private static readonly string[] StatementWarmLines =
    [
        "I love it when you tell me things like that!",
        "That sounds really interesting!",
        "Thank you for telling me!",
    ];

    private static readonly string[] InterestFollowUps =
    [
        "By the way, what do you enjoy most about {interest} these days?",
        "Have you done anything fun with {interest} lately?",
        "Tell me, what got you into {interest} in the first place?",
        "Do you still love talking about {interest}?",
    ];

    private static readonly string[] OpenFollowUps =
    [
        "What made you think of that?",
        "What do you think the answer might be?",
        "Will you tell me a bit more about it?",
    ];

    private static readonly string[] ChatFollowUps =
    [
        "What would you like to talk about today?",
        "What have you been up to?",
        "How is your day going?",
    ];

    private static readonly string[] GreetingWords = ["hi", "hello", "hey", "hiya", "howdy", "yo", "helo", "hy", "good morning", "good evening", "good afternoon"];

    private static readonly string[] QuestionStarts =
    [
        "what", "why", "how", "who", "where", "when", "which", "is", "are", "am", "do", "does", "did", "can", "could", "would",
        "will", "should", "shall", "have", "has", "was", "were", "tell me",
    ];

    public static string Compose(Persona persona, string? question, Random random)
    {
        ArgumentNullException.ThrowIfNull(persona);
        ArgumentNullException.ThrowIfNull(random);
        var text = Tidy(question ?? string.Empty, persona.CompanionName);
        var sentences = new List<string>(3);
        var kind = Classify(text);
        sentences.Add(kind switch
        {
            Kind.Empty => Pick(Listening, random),
            Kind.Greeting => Pick(Greetings, random),
            Kind.HowAreYou => Pick(HowAreYou, random),
            Kind.Name => Pick(NameAnswers, random),
            Kind.Question => Pick(QuestionEchoes, random),
            _ => Pick(StatementEchoes, random),
        });

        // A greeting stays short; a question or a remark gets a warm word, with the age when it is known.
        if (kind == Kind.Question)
        {
            sentences.Add(persona.Age is null ? Pick(QuestionWarmLines, random) : Pick(QuestionAgeLines, random));
        }
        else if (kind == Kind.Statement)
        {
            sentences.Add(persona.Age is null ? Pick(StatementWarmLines, random) : Pick(StatementAgeLines, random));
        }

        sentences.Add(persona.Interests.Count > 0
            ? Pick(InterestFollowUps, random)
            : Pick(kind is Kind.Question or Kind.Statement ? OpenFollowUps : ChatFollowUps, random));

        var interest = persona.Interests.Count > 0 ? persona.Interests[random.Next(persona.Interests.Count)] : string.Empty;
        var name = persona.UserName ?? "friend";
        var topic = Echo(text);
        var reply = new StringBuilder();
        foreach (var sentence in sentences)
        {
            if (reply.Length > 0)
            {
                reply.Append(' ');
            }

            reply.Append(sentence
                .Replace("{Name}", Capitalise(name), StringComparison.Ordinal)
                .Replace("{name}", name, StringComparison.Ordinal)
                .Replace("{companion}", persona.CompanionName, StringComparison.Ordinal)
                .Replace("{age}", persona.Age?.ToString(CultureInfo.InvariantCulture) ?? string.Empty, StringComparison.Ordinal)
                .Replace("{interest}", interest.ToLowerInvariant(), StringComparison.Ordinal)
                .Replace("{topic}", topic, StringComparison.Ordinal));
        }

        return reply.ToString();
    }

    private enum Kind
    {
        Empty,
        Greeting,
        HowAreYou,
        Name,
        Question,
        Statement,
    }

    private static Kind Classify(string text)
    {
        if (text.Length == 0)
        {
            return Kind.Empty;
        }

        var lower = text.ToLowerInvariant().TrimEnd('?', '!', '.', ' ');
        if (lower.Contains("your name", StringComparison.Ordinal) || lower is "who are you" or "who r u")
        {
            return Kind.Name;
        }

        if (lower.Contains("how are you", StringComparison.Ordinal) || lower.Contains("how r u", StringComparison.Ordinal)
            || lower.Contains("how do you feel", StringComparison.Ordinal))
        {
            return Kind.HowAreYou;
        }

        var words = lower.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length <= 3 && GreetingWords.Any(g => lower == g || lower.StartsWith(g + " ", StringComparison.Ordinal)))
        {
            return Kind.Greeting;
        }

        return text.EndsWith('?') || QuestionStarts.Any(q => lower == q || lower.StartsWith(q + " ", StringComparison.Ordinal))
            ? Kind.Question
            : Kind.Statement;
    }

    /// <summary>One line, no address to the companion at the front, bounded length.</summary>
    private static string Tidy(string question, string companion)
    {
        var text = Whitespace().Replace(question, " ").Trim();
        foreach (var address in new[] { $"hey {companion},", $"hi {companion},", $"{companion},", $"hey {companion}", $"{companion} " })
        {
            if (text.StartsWith(address, StringComparison.OrdinalIgnoreCase) && text.Length > address.Length)
            {
                text = text[address.Length..].TrimStart();
                break;
            }
        }

        return text.Length <= 400 ? text : text[..400];
    }

    /// <summary>The question said back from the companion's side, without its closing punctuation.</summary>
    private static string Echo(string text)
    {
        var words = text.TrimEnd('?', '!', '.', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var kept = string.Join(' ', words.Take(MaxEchoWords)) + (words.Length > MaxEchoWords ? "…" : string.Empty);
        var reflected = Reflection.Reflect(kept);
        if (reflected.Length > 1 && char.IsUpper(reflected[0]) && !char.IsUpper(reflected[1])
            && !reflected.StartsWith("I ", StringComparison.Ordinal) && !reflected.StartsWith("I'", StringComparison.Ordinal))
        {
            reflected = char.ToLowerInvariant(reflected[0]) + reflected[1..];
        }

        return reflected;
    }

    private static string Capitalise(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];

    private static string Pick(string[] choices, Random random) => choices[random.Next(choices.Length)];

    [GeneratedRegex(@"\s+", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex Whitespace();
}
