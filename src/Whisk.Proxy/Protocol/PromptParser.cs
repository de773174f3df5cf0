using System.Globalization;
using System.Text.Json;
using Whisk.Proxy.Configuration;

namespace Whisk.Proxy.Protocol;

/// <summary>
/// Reads the game's question request, <c>{"prompt":[six {"role","content"} entries]}</c>, and refuses anything else
/// with a message naming the entry and the problem.
/// </summary>
internal static class PromptParser
{
    public const int EntryCount = 6;

    /// <summary>All six entries in order, empty ones included.</summary>
    public static IReadOnlyList<ChatMessage> Parse(byte[] json, LimitOptions limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        using var document = JsonInput.Parse(json, "the decoded body");
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Shape($"the body must be a JSON object with one member \"prompt\", not {JsonInput.KindName(root.ValueKind)}");
        }

        JsonElement? prompt = null;
        foreach (var member in root.EnumerateObject())
        {
            if (member.NameEquals("prompt"))
            {
                prompt = member.Value;
            }
            else
            {
                throw Shape("the body object may hold only the member \"prompt\"");
            }
        }

        if (prompt is not { } array)
        {
            throw Shape("the body object has no member \"prompt\"");
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Shape($"\"prompt\" must be an array, not {JsonInput.KindName(array.ValueKind)}");
        }

        var count = array.GetArrayLength();
        if (count != EntryCount)
        {
            throw new ProxyRequestException(
                400,
                "wrong_entry_count",
                string.Create(CultureInfo.InvariantCulture, $"\"prompt\" must hold exactly {EntryCount} entries, not {count}"));
        }

        var entries = new List<ChatMessage>(EntryCount);
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            entries.Add(ReadEntry(entry, index++, limits));
        }

        return entries;
    }

    /// <summary>The turns the upstream is asked with: the entries that have content. There must be a question among them.</summary>
    public static IReadOnlyList<ChatMessage> Conversation(IReadOnlyList<ChatMessage> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var turns = entries.Where(e => !string.IsNullOrWhiteSpace(e.Content)).ToList();
        if (!turns.Any(t => t.Role == ChatMessage.User))
        {
            throw new ProxyRequestException(400, "no_question", "every user entry is empty, so there is no question to answer");
        }

        return turns;
    }

    private static ChatMessage ReadEntry(JsonElement entry, int index, LimitOptions limits)
    {
        var where = string.Create(CultureInfo.InvariantCulture, $"prompt entry {index}");
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw Shape($"{where} must be an object with \"role\" and \"content\", not {JsonInput.KindName(entry.ValueKind)}");
        }

        string? role = null;
        string? content = null;
        foreach (var member in entry.EnumerateObject())
        {
            if (member.NameEquals("role"))
            {
                role = StringValue(member.Value, where, "role");
            }
            else if (member.NameEquals("content"))
            {
                content = StringValue(member.Value, where, "content");
            }
            else
            {
                throw Shape($"{where} may hold only \"role\" and \"content\"");
            }
        }

        if (role is null || content is null)
        {
            throw Shape($"{where} must have both \"role\" and \"content\"");
        }

        if (!ChatMessage.IsKnownRole(role))
        {
            throw new ProxyRequestException(400, "bad_role", $"{where}: the role must be system, user or assistant");
        }

        if (content.Length > limits.MaxContentChars)
        {
            throw new ProxyRequestException(
                400,
                "content_too_long",
                string.Create(CultureInfo.InvariantCulture, $"{where}: the content has {content.Length} characters, over the cap of {limits.MaxContentChars}"));
        }

        return new ChatMessage(role, content);
    }

    private static string StringValue(JsonElement value, string where, string name) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ProxyRequestException(400, "not_a_string", $"{where}: \"{name}\" must be a string, not {JsonInput.KindName(value.ValueKind)}");

    private static ProxyRequestException Shape(string message) => new(400, "bad_shape", message);
}
