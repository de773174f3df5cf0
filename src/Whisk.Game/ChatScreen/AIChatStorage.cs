namespace Whisk.Game.ChatScreen;

/// <summary>
/// A conversation shared by the chat controllers that point to it: the priming messages every request starts
/// with, the conversation so far, and the settings sent with each request.
/// </summary>
public sealed class AIChatStorage
{
    public bool clearHistoryOnStart = true;

    /// <summary>How many of the most recent <see cref="messages"/> go into a request.</summary>
    public int maxSendCount = 6;

    public float temperature = 0.7f;

    public int maxTokens = 100;

    /// <summary>Sent first in every request, in this order.</summary>
    public List<AIMessage> trains = [];

    /// <summary>The conversation so far, oldest first.</summary>
    public List<AIMessage> messages = [];

    /// <summary>Called when the conversation is loaded for a scene: a fresh start unless it is meant to carry on.</summary>
    public void OnLoaded()
    {
        if (clearHistoryOnStart)
        {
            messages.Clear();
        }
    }

    /// <summary>The messages of the next request: every priming message, then the last <see cref="maxSendCount"/> of the conversation.</summary>
    public List<AIMessage> MessagesToSend()
    {
        var sent = new List<AIMessage>(trains);
        var recent = Math.Clamp(maxSendCount, 0, messages.Count);
        sent.AddRange(messages.GetRange(messages.Count - recent, recent));
        return sent;
    }
}
