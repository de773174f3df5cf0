using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Whisk.Game.ChatScreen;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Net;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>The streaming client against a stand-in proxy on 127.0.0.1: what goes out, and what a reply, whole or broken, turns into.</summary>
public sealed class ChatGPTTests
{
    private const string Done = "[DONE]";

    public static TheoryData<string, string[], string[], string, bool> Streams()
    {
        var cases = new (string Name, string[] Events, string[] Chunks, string Final)[]
        {
            ("two events and the end in one go", [Role(), Words("Hel"), Words("lo"), Done], ["Hel", "Hello"], "Hello"),
            ("text after the end marker", [Words("Hi"), Done, Words(" there")], ["Hi"], "Hi"),
            ("characters of several bytes and the words data: in the reply", [Words("Crème "), Words("🐱 says data: hi"), Done], ["Crème ", "Crème 🐱 says data: hi"], "Crème 🐱 says data: hi"),
            ("only the first choice with words counts", [Event("""{"delta":{"role":"assistant"}},{"delta":{"content":"a"}},{"delta":{"content":"b"}}"""), Done], ["a"], "a"),
        };
        var data = new TheoryData<string, string[], string[], string, bool>();
        foreach (var byteByByte in new[] { false, true })
        {
            foreach (var c in cases)
            {
                data.Add(c.Name, c.Events, c.Chunks, c.Final, byteByByte);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void TheControllerGetsTheWholeReplySoFarAfterEachEventAndTheFinalReplyOnce(string name, string[] events, string[] chunks, string final, bool byteByByte)
    {
        using var rig = ChatRig.Start();
        rig.Proxy.Enqueue(ScriptedReply.EventStream(Body(events)) with { ByteByByte = byteByByte });

        rig.SendAndSettle("Tell me something");

        Assert.True(chunks.SequenceEqual(rig.Controller.Chunks), $"{name}: chunks were [{string.Join(" | ", rig.Controller.Chunks)}]");
        Assert.Equal([final], rig.Controller.Finals);
        Assert.Empty(rig.Controller.Failures);
        Assert.Equal([("user", "Tell me something"), ("assistant", final)], rig.Storage.messages.Select(m => (m.role, m.content)));
        Assert.False(rig.Controller.CalledOffTheMainThread);
    }

    [Fact]
    public void RepliesStreamingAtOnceEachReachTheirOwnControllerAndAreStoredAsTheyEnd()
    {
        using var rig = ChatRig.Start();
        var second = rig.Controller.SceneObject.AddComponent<RecordingChatController>();
        second.chatStorage = rig.Storage;
        var slow = new TaskCompletionSource();
        rig.Proxy.Enqueue(
            ScriptedReply.EventStream(Body([Words("Slow"), Words(" one"), Done])) with { Gate = slow.Task },
            ScriptedReply.EventStream(Body([Words("Quick"), Done])));

        rig.Client.Send("first", rig.Controller);
        Assert.True(rig.Proxy.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        rig.Client.Send("second", second);
        rig.Host.PaceRealTime = true;
        Assert.True(rig.Host.RunUntil(() => second.Finals.Count == 1, 20));
        slow.SetResult();
        rig.Settle();

        Assert.Equal(["Slow", "Slow one"], rig.Controller.Chunks);
        Assert.Equal(["Slow one"], rig.Controller.Finals);
        Assert.Equal(["Quick"], second.Chunks);
        Assert.Equal(["Quick"], second.Finals);
        Assert.Equal(["first", "second", "Quick", "Slow one"], rig.Storage.messages.Select(m => m.content));
    }

    [Theory]
    [InlineData(6, 5)]
    [InlineData(0, 11)]
    [InlineData(20, 1)]
    public void ARequestCarriesThePrimingMessagesThenTheLastMessagesInOrder(int maxSendCount, int firstSent)
    {
        using var rig = ChatRig.Start();
        rig.Storage.maxSendCount = maxSendCount;
        rig.Storage.messages.AddRange(Enumerable.Range(1, 9).Select(n => new AIMessage(n % 2 == 1 ? "user" : "assistant", $"message {n}")));

        rig.SendAndSettle("message 10");

        var request = Assert.Single(rig.Proxy.Requests);
        Assert.Equal(("POST", "/v1/chat/completions"), (request.Method, request.Target));
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(ChatRig.Authorization, request.Header("Authorization"));
        Assert.Equal(ChatRig.AccessKey, request.Header("AccessKey"));
        Assert.StartsWith("""{"model":"gpt-3.5-turbo","messages":[{"role":"system","content":"You are Mira."}""", request.BodyText, StringComparison.Ordinal);
        Assert.EndsWith("""],"stream":true,"temperature":0.7,"max_tokens":100}""", request.BodyText, StringComparison.Ordinal);
        var sent = JsonDocument.Parse(request.BodyText).RootElement.GetProperty("messages").EnumerateArray()
            .Skip(1).Select(m => m.GetProperty("content").GetString()).ToArray();
        Assert.Equal(Enumerable.Range(firstSent, 11 - firstSent).Select(n => $"message {n}"), sent);
    }

    [Theory]
    [InlineData(EGPTModel.GPT4, "gpt-4")]
    [InlineData((EGPTModel)7, null)]
    public void TheModelIsAskedForByNameAndAnUnknownOneSendsNothing(EGPTModel model, string? name)
    {
        using var rig = ChatRig.Start();
        rig.Proxy.DefaultReply = ScriptedReply.EventStream(Body([Words("Hi"), Done]));
        rig.Client.egptModel = model;

        rig.SendAndSettle("Hi");

        if (name is null)
        {
            Assert.Empty(rig.Proxy.Requests);
            Assert.Equal([ChatGPT.FailureText], rig.Controller.Failures);
            Assert.True(Log.Contains("Invalid GPTModel value"));
        }
        else
        {
            Assert.Equal(name, JsonDocument.Parse(Assert.Single(rig.Proxy.Requests).BodyText).RootElement.GetProperty("model").GetString());
        }
    }

    [Fact]
    public void AnEndpointSetOnTheComponentNeverGetsTheRunsKeys()
    {
        using var rig = ChatRig.Start();
        rig.Proxy.DefaultReply = ScriptedReply.EventStream(Body([Words("Hi"), Done]));
        rig.Client.endPoint = rig.Proxy.BaseUrl + "/elsewhere/v1/chat/completions";

        rig.SendAndSettle("Hi");

        var request = Assert.Single(rig.Proxy.Requests);
        Assert.Equal("/elsewhere/v1/chat/completions", request.Target);
        Assert.Empty(request.HeaderValues("Authorization"));
        Assert.Empty(request.HeaderValues("AccessKey"));
        Assert.Equal(["Hi"], rig.Controller.Finals);
    }

    public static TheoryData<string, ScriptedReply, string[], string> Hostile()
    {
        var partial = Body([Role(), Words("Hel"), Words("lo"), Done]);
        var cutAt = partial.IndexOf("lo\"", StringComparison.Ordinal);
        return new()
        {
            { "refused keys", ScriptedReply.Text("""{"error":{"code":"unauthorized","message":"the AccessKey header is missing or wrong"}}""", 401, "Unauthorized"), [], "HTTP 401 Unauthorized: the AccessKey header is missing or wrong" },
            { "a bad gateway", ScriptedReply.Text("""{"error":{"code":"upstream_failed","message":"upstream down"}}""", 502, "Bad Gateway"), [], "HTTP 502 Bad Gateway: upstream down" },
            { "a web page", ScriptedReply.Text("<html><body>Welcome</body></html>", contentType: "text/html"), [], "text/html instead of an event stream" },
            { "an error in plain JSON", ScriptedReply.Text("""{"error":{"message":"no"}}"""), [], "application/json instead of an event stream" },
            { "garbage events", ScriptedReply.EventStream("data: %%% not json\n\n" + Body([Words("late"), Done])), [], "not a reply chunk" },
            { "the proxy giving up mid-stream", ScriptedReply.EventStream(Body([Words("Hel"), """{"error":{"code":"upstream_timeout","message":"the upstream went quiet"}}"""])), ["Hel"], "the proxy gave up: the upstream went quiet" },
            { "a stream that just ends", ScriptedReply.EventStream(Body([Words("Hel")])), ["Hel"], "the stream ended without [DONE]" },
            { "a connection dropped mid-stream", ScriptedReply.EventStream(partial) with { StopAfter = cutAt, Drop = true, ByteByByte = true }, ["Hel"], "Chat reply failed" },
            { "an endless line", ScriptedReply.EventStream("data: " + new string('a', ChatGPT.MaxLineBytes + 10)), [], $"longer than {ChatGPT.MaxLineBytes} bytes" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AnAnswerThatIsNotAWholeStreamIsLoggedAndReportedAsAFailureOnce(string name, ScriptedReply reply, string[] chunks, string logged)
    {
        using var rig = ChatRig.Start();
        rig.Proxy.Enqueue(reply);

        rig.SendAndSettle("Are you there?");

        Assert.True(chunks.SequenceEqual(rig.Controller.Chunks), $"{name}: chunks were [{string.Join(" | ", rig.Controller.Chunks)}]");
        Assert.Equal([ChatGPT.FailureText], rig.Controller.Failures);
        Assert.Empty(rig.Controller.Finals);
        Assert.Equal([("user", "Are you there?")], rig.Storage.messages.Select(m => (m.role, m.content)));
        Assert.True(Log.Contains(logged), $"{name}: no log line with '{logged}'");
    }

    [Fact]
    public void AStalledStreamIsGivenUpAfterTheWaitWithTheTextSoFarKept()
    {
        using var rig = ChatRig.Start();
        var body = Body([Role(), Words("Hel"), Words("lo"), Done]);
        rig.Proxy.Enqueue(ScriptedReply.EventStream(body) with { StopAfter = body.IndexOf("lo\"", StringComparison.Ordinal) });
        rig.Client.Send("Hello?", rig.Controller);
        rig.Host.PaceRealTime = true;
        Assert.True(rig.Host.RunUntil(() => rig.Controller.Chunks.Count == 1, 20));
        rig.Host.PaceRealTime = false;

        rig.Host.RunFor(ChatGPT.DefaultStallSeconds - 1);
        Assert.Empty(rig.Controller.Failures);

        rig.Host.RunFor(1.5);
        Assert.Equal([ChatGPT.FailureText], rig.Controller.Failures);
        Assert.Equal(["Hel"], rig.Controller.Chunks);
        Assert.Equal(0, rig.Client.ActiveCycles);
        Assert.True(Log.Contains("no answer for 35 s"));
    }

    [Fact]
    public void AConnectionFailureIsLoggedAndReportedWithNothingStored()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var rig = ChatRig.Start(AiEndpoints.FromBaseUrl($"http://127.0.0.1:{port}", ChatRig.Authorization, ChatRig.AccessKey));

        rig.SendAndSettle("Anyone home?");

        Assert.Empty(rig.Controller.Chunks);
        Assert.Empty(rig.Controller.Finals);
        Assert.Equal([ChatGPT.FailureText], rig.Controller.Failures);
        Assert.Equal([("user", "Anyone home?")], rig.Storage.messages.Select(m => (m.role, m.content)));
        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Chat reply failed", StringComparison.Ordinal));
    }

    private static string Role() => Event("""{"index":0,"delta":{"role":"assistant","content":""},"finish_reason":null}""");

    private static string Words(string text) => Event($$"""{"index":0,"delta":{"content":"{{text}}"},"finish_reason":null}""");

    private static string Event(string choices) =>
        $$"""{"id":"chatcmpl-1","object":"chat.completion.chunk","created":1766000000,"model":"mira","choices":[{{choices}}]}""";

    private static string Body(IEnumerable<string> events) => string.Concat(events.Select(e => "data: " + e + "\n\n"));
}
