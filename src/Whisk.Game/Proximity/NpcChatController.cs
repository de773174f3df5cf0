using Whisk.Game.ChatScreen;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Proximity;

/// <summary>A companion in the garden: her own conversation, her reply written into her own bubble as it comes.</summary>
public sealed class NpcChatController : AIChatController
{
    public BarkController? barkController;

    protected override void Awake()
    {
        barkController ??= SceneObject.GetComponentInChildren<BarkController>(includeInactive: true);
        chatStorage?.OnLoaded();
    }

    public override void OnReceiveChunkResponse(string content)
    {
        if (barkController is not { IsDestroyed: false } bark)
        {
            Log.Warning($"NpcChatController: {Name} has no bubble to say her reply in");
            return;
        }

        bark.SetBark(content);
    }

    // A reply that will not come: she says so herself, rather than standing there silent.
    public override void OnReceiveFailure(string text)
    {
        if (barkController is { IsDestroyed: false } bark)
        {
            bark.SetBark(text);
        }
    }
}
