using Whisk.Game.ChatScreen;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>A chat controller that keeps the default storage behaviour and writes down every call it gets.</summary>
public sealed class RecordingChatController : AIChatController
{
    public List<string> Chunks { get; } = [];

    public List<string> Finals { get; } = [];

    public List<string> Failures { get; } = [];

    public override void OnReceiveChunkResponse(string content) => Chunks.Add(content);

    public override void OnReceiveResponse(string content)
    {
        Finals.Add(content);
        base.OnReceiveResponse(content);
    }

    public override void OnReceiveFailure(string text)
    {
        Failures.Add(text);
        base.OnReceiveFailure(text);
    }
}
