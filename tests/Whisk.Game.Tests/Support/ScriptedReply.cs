using System.Text;
using System.Text.Json;

namespace Whisk.Game.Tests.Support;

/// <summary>
/// What the stand-in proxy answers to one request. <see cref="Gate"/> holds the answer back until the test
/// completes it (a slow proxy on a virtual clock); <see cref="Delay"/> holds it for real time;
/// <see cref="Drop"/> closes the connection without a word; <see cref="OmitLength"/> sends no Content-Length and
/// ends the body by closing. <see cref="ByteByByte"/> sends the body one byte per network write;
/// <see cref="StopAfter"/> sends only that many body bytes and then holds the connection open until the test
/// ends, or resets it when <see cref="Drop"/> is set too.
/// </summary>
public sealed record ScriptedReply
{
    public int Status { get; init; } = 200;

    public string Reason { get; init; } = "OK";

    public byte[] Body { get; init; } = [];

    public string ContentType { get; init; } = "application/json";

    public TimeSpan Delay { get; init; }

    public Task? Gate { get; init; }

    public bool Drop { get; init; }

    public bool OmitLength { get; init; }

    public bool ByteByByte { get; init; }

    public int? StopAfter { get; init; }

    public static ScriptedReply Text(string body, int status = 200, string reason = "OK", string contentType = "application/json") =>
        new() { Status = status, Reason = reason, Body = Encoding.UTF8.GetBytes(body), ContentType = contentType };

    /// <summary>An event stream answer with <paramref name="body"/> as it stands, ended by closing the connection.</summary>
    public static ScriptedReply EventStream(string body) =>
        Text(body, contentType: "text/event-stream; charset=utf-8") with { OmitLength = true };

    /// <summary>A normal reply whose answers are <paramref name="contents"/>, in the proxy's format.</summary>
    public static ScriptedReply Answers(params string[] contents) => Text(AnswerJson(contents));

    public static string AnswerJson(params string[] contents)
    {
        var entries = contents.Select((c, n) => new Dictionary<string, object>
        {
            ["index"] = n,
            ["message"] = new Dictionary<string, string> { ["role"] = "assistant", ["content"] = c },
            ["finish_reason"] = "stop",
        });
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["message"] = entries.ToArray() });
    }
}
