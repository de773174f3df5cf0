using Whisk.Game.ChatModes;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;

namespace Whisk.Game.Proximity;

/// <summary>
/// The player's figure as a speaker: a sphere around it decides who hears what the player says, and the
/// figure's own bubble shows it.
/// </summary>
public sealed class AIChatPlayer : Component, ITriggerHandler
{
    public SphereCollider? collider;
    public BarkController? barkController;
    public List<NpcChatController> listAIChatController = [];

    protected override void Awake()
    {
        collider ??= GetComponent<SphereCollider>();
        barkController ??= SceneObject.GetComponentInChildren<BarkController>(includeInactive: true);
        SetEnableTrigger(false);

        // The router outlives the garden; it learns about this garden's speaker here and switches it on if the
        // proximity mode is the one in use.
        if (ChatManager.For(Engine)?.ChatMode?.GetChatMode(EChatMode.Global).chatState is GlobalState global)
        {
            global.Bind(this);
        }
    }

    public List<NpcChatController> GetListHandler() => listAIChatController;

    public void ResetHandler() => listAIChatController = [];

    public void SetEnableTrigger(bool enable)
    {
        if (collider is not null)
        {
            collider.Enabled = enable;
        }
    }

    public void Bark(string content) => barkController?.SetBark(content);

    /// <summary>
    /// Who hears the next message: everyone in the sphere once, in the order they came near. A companion who
    /// came in twice without going is still one listener; one who is gone or has no bubble to answer in is
    /// passed over.
    /// </summary>
    public List<NpcChatController> Listeners()
    {
        var listeners = new List<NpcChatController>(listAIChatController.Count);
        foreach (var controller in listAIChatController)
        {
            if (controller.IsDestroyed)
            {
                Log.Warning("AIChatPlayer: a companion who was near is gone; she is not asked");
                continue;
            }

            if (controller.barkController is not { IsDestroyed: false })
            {
                Log.Warning($"AIChatPlayer: {controller.Name} has no bubble to answer in; she is not asked");
                continue;
            }

            if (!listeners.Contains(controller))
            {
                listeners.Add(controller);
            }
        }

        return listeners;
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<NpcChatController>() is { } controller)
        {
            listAIChatController.Add(controller);
        }
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        if (other.GetComponent<NpcChatController>() is { } controller)
        {
            listAIChatController.Remove(controller);
        }
    }
}
