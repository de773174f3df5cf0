using System.Globalization;
using System.Text.Json;
using Whisk.Proxy.Configuration;

namespace Whisk.Proxy.Protocol;

/// <summary>
/// Reads an OpenAI-style chat-completions body. Members this proxy does not use are ignored, as such clients send
/// many; the ones it does use must have the right type, and every message must be a known role with string content.
/// </summary>
internal static class CompletionRequestParser
{
    public static CompletionRequest Parse(byte[] json, LimitOptions limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        using var document = JsonInput.Parse(json, "the body");
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Shape($"the body must be a JSON object, not {JsonInput.KindName(root.ValueKind)}");
        }

        if (!root.TryGetProperty("messages", out var messages))
        {
            throw Shape("the body has no \"messages\"");
        }

        if (messages.ValueKind != JsonValueKind.Array)
        {
            throw Shape($"\"messages\" must be an array, not {JsonInput.KindName(messages.ValueKind)}");
        }

        var count = messages.GetArrayLength();
        if (count == 0 || count > limits.MaxMessages)
        {
            throw new ProxyRequestException(
                400,
                "wrong_message_count",
                string.Create(CultureInfo.InvariantCulture, $"\"messages\" must hold 1 to {limits.MaxMessages} messages, not {count}"));
        }

        var turns = new List<ChatMessage>(count);
        var index = 0;
        foreach (var message in messages.EnumerateArray())
        {
            var turn = ReadMessage(message, index++, limits);
            if (!string.IsNullOrWhiteSpace(turn.Content))
            {
                turns.Add(turn);
            }
        }

        if (!turns.Any(t => t.Role == ChatMessage.User))
        {
            throw new ProxyRequestException(400, "no_question", "no user message has any content, so there is no question to answer");
        }

        if (root.TryGetProperty("model", out var model) && model.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
        {
            throw new ProxyRequestException(400, "not_a_string", $"\"model\" must be a string, not {JsonInput.KindName(model.ValueKind)}");
        }

        return new CompletionRequest(turns, ReadStream(root), ReadTemperature(root), ReadMaxTokens(root));
    }

    private static ChatMessage ReadMessage(JsonElement message, int index, LimitOptions limits)
    {
        var where = string.Create(CultureInfo.InvariantCulture, $"message {index}");
        if (message.ValueKind != JsonValueKind.Object)
        {
            throw Shape($"{where} must be an object with \"role\" and \"content\", not {JsonInput.KindName(message.ValueKind)}");
        }

        if (!message.TryGetProperty("role", out var role) || !message.TryGetProperty("content", out var content))
        {
            throw Shape($"{where} must have both \"role\" and \"content\"");
        }

        if (role.ValueKind != JsonValueKind.String)
        {
            throw new ProxyRequestException(400, "not_a_string", $"{where}: \"role\" must be a string, not {JsonInput.KindName(role.ValueKind)}");
        }

        if (content.ValueKind != JsonValueKind.String)
        {
            throw new ProxyRequestException(400, "not_a_string", $"{where}: \"content\" must be a string, not {JsonInput.KindName(content.ValueKind)}");
        }

        var roleName = role.GetString()!;
        if (!ChatMessage.IsKnownRole(roleName))
        {
            throw new ProxyRequestException(400, "bad_role", $"{where}: the role must be system, user or assistant");
        }

        var text = content.GetString()!;
        if (text.Length > limits.MaxContentChars)
        {
            throw new ProxyRequestException(
                400,
                "content_too_long",
                string.Create(CultureInfo.InvariantCulture, $"{where}: the content has {text.Length} characters, over the cap of {limits.MaxContentChars}"));
        }

        return new ChatMessage(roleName, text);
    }

    private static bool ReadStream(JsonElement root)
    {
        if (!root.TryGetProperty("stream", out var stream) || stream.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        return stream.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ProxyRequestException(400, "bad_value", $"\"stream\" must be true or false, not {JsonInput.KindName(stream.ValueKind)}"),
        };
    }

    private static double? ReadTemperature(JsonElement root)
    {
        if (!root.TryGetProperty("temperature", out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var temperature) && temperature is >= 0 and <= 2)
        {
            return temperature;
        }

        throw new ProxyRequestException(400, "bad_value", "\"temperature\" must be a number from 0 to 2");
    }

    private static int? ReadMaxTokens(JsonElement root)
    {
        if (!root.TryGetProperty("max_tokens", out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var tokens) && tokens >= 1)
        {
            return tokens;
        }

        throw new ProxyRequestException(400, "bad_value", "\"max_tokens\" must be a whole number of at least 1");
    }

    private static ProxyRequestException Shape(string message) => new(400, "bad_shape", message);
}
