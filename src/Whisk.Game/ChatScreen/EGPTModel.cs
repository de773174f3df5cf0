namespace Whisk.Game.ChatScreen;

/// <summary>The model a chat request asks for; the proxy decides what actually answers.</summary>
public enum EGPTModel
{
    GPT35Turbo = 0,
    GPT4 = 1,
}
