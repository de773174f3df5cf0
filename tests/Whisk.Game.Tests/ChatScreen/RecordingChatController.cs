using Whisk.Game.ChatScreen;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>
/// A chat controller that keeps the default storage behaviour and writes down every call it gets, and whether any
/// came from another thread than the game's.
/// </summary>
public sealed class RecordingChatController : AIChatController
{
    public List<string> Chunks { get; } = [];

    public List<string> Finals { get; } = [];

    public List<string> Failures { get; } = [];

    public bool CalledOffTheMainThread { get; private set; }

    public override void OnReceiveChunkResponse(string content)
    {
        Note();
        Chunks.Add(content);
    }

    public override void OnReceiveResponse(string content)
    {
        Note();
        Finals.Add(content);
        base.OnReceiveResponse(content);
    }

    public override void OnReceiveFailure(string text)
    {
        Note();
        Failures.Add(text);
        base.OnReceiveFailure(text);
    }

    private void Note() => CalledOffTheMainThread |= !Engine.MainThread.IsMainThread;
}
