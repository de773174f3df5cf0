/*
 * Builds a small scene with the streaming ChatGPT client and a recording controller, and connects
 * them to a local proxy. Start creates the proxy first, because its base URL goes into the
 * endpoints, then registers those and adds the components. A caller sends through SendAndSettle,
 * which runs frames until the client has no active cycle, and then inspects the controller, the
 * storage or the proxy. Dispose ends both the proxy and the host.
 */
using Whisk.Game.ChatScreen;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>The streaming client and one recording controller in a headless scene, pointed at a stand-in proxy.</summary>
internal sealed class ChatRig : IDisposable
{
    public const string Authorization = "Bearer run-token-7";

    public const string AccessKey = "run-access-7";

    private ChatRig(HeadlessHost host, ProxyStandIn proxy, ChatGPT client, RecordingChatController controller)
    {
        Host = host;
        Proxy = proxy;
        Client = client;
        Controller = controller;
    }

    public HeadlessHost Host { get; }

    public ProxyStandIn Proxy { get; }

    public ChatGPT Client { get; }

    public RecordingChatController Controller { get; }

    public AIChatStorage Storage => Controller.chatStorage!;

    /// <summary>
    /// With null endpoints the client talks to the rig's own proxy; passing others lets a caller
    /// point it elsewhere, though the proxy is still started.
    /// </summary>
    public static ChatRig Start(AiEndpoints? endpoints = null)
    {
        Log.ClearTail();
        var proxy = ProxyStandIn.Start();
        var host = new HeadlessHost();
        // Registered before ChatGPT is added, so the endpoints are in place whenever the component
        // looks them up.
        host.Engine.Services.Set(endpoints ?? AiEndpoints.FromBaseUrl(proxy.BaseUrl, Authorization, AccessKey)!);
        var scene = host.LoadScene("Chat", _ => { });
        var chat = new SceneObject("Chat", scene);
        var client = chat.AddComponent<ChatGPT>();
        var controller = chat.AddComponent<RecordingChatController>();
        controller.chatStorage = new AIChatStorage { trains = [new AIMessage("system", "You are Mira.")] };
        host.Step();
        return new ChatRig(host, proxy, client, controller);
    }

    /// <summary>Sends <paramref name="message"/> and runs paced frames until its reply has ended one way or the other.</summary>
    public void SendAndSettle(string message)
    {
        Client.Send(message, Controller);
        Settle();
    }

    public void Settle()
    {
        // The proxy answers in real time, so unpaced frames could use up the limit of 20 before a
        // reply arrives. The finally block turns pacing off even when the assertion fails.
        Host.PaceRealTime = true;
        try
        {
            Assert.True(Host.RunUntil(() => Client.ActiveCycles == 0, 20), "the reply never ended");
        }
        finally
        {
            Host.PaceRealTime = false;
        }
    }

    public void Dispose()
    {
        Proxy.Dispose();
        Host.Dispose();
    }
}
