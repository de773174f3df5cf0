namespace Whisk.Game.Tests.Support;

/// <summary>Event-stream bodies as the proxy writes them: one event per piece of the reply, then the end marker.</summary>
public static class StreamBody
{
    public static string Of(params string[] pieces) =>
        string.Concat(pieces.Select(p => "data: " + Event(p) + "\n\n")) + "data: [DONE]\n\n";

    private static string Event(string piece) =>
        "{\"id\":\"chatcmpl-1\",\"object\":\"chat.completion.chunk\",\"created\":1766000000,\"model\":\"mira\",\"choices\":[{\"index\":0,\"delta\":{\"content\":"
        + System.Text.Json.JsonSerializer.Serialize(piece) + "},\"finish_reason\":null}]}";
}
