/*
 * Covers chatManager's three answer counters, for the direct path, local answers and the chat
 * screen. Each test seeds a stored count, starts the game on that store, asks something, and then
 * compares the analytics events, the stored value and the counter in memory. The stored value
 * trails by one, because the count is written before it is incremented.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Conversation;

/// <summary>The answer counters: stored before they move, numbered events below 20, bare names from 20 on.</summary>
public sealed class ConversationCounterTests
{
    /// <summary>
    /// The store has to be filled before ConversationGame.Start, which installs it ahead of loading
    /// the scene, so the game begins from the seeded count.
    /// </summary>
    private static PreferenceStore StoreWith(string key, int value)
    {
        var store = PreferenceStore.OpenInMemory();
        store.SetInt(key, value);
        return store;
    }

    /// <summary>
    /// 19 and 20 sit on either side of the limit: 19 is the last count put into the event name and
    /// the last to raise the app event.
    /// </summary>
    [Theory]
    [InlineData(19, "ResponseGeneretedSuccesfullyForVoice 19", true)]
    [InlineData(20, "ResponseGeneretedSuccesfullyForVoice", false)]
    [InlineData(57, "ResponseGeneretedSuccesfullyForVoice", false)]
    public void DirectPathCounter(int stored, string designEvent, bool appEvent)
    {
        using var game = ConversationGame.Start(StoreWith(chatManager.DirectCountKey, stored));
        // Drops events raised during start-up, so the lists below begin with this question.
        game.Events.Clear();

        game.Ask("Why do cats purr so much?");

        // Only the first two events are compared, as others may follow on this path.
        Assert.Equal(["SendingApiRequest", designEvent], game.DesignEvents.Take(2));
        Assert.Equal(appEvent, game.AppEvents.Contains("ResponseGeneretedSuccesfullyForVoice"));
        Assert.Equal(stored, PlayerPrefs.GetInt(chatManager.DirectCountKey));
        Assert.Equal(stored + 1, game.Chat.newcount);
    }

    [Theory]
    [InlineData(19, "ResponseGeneretedforpremadeQA 19", true)]
    [InlineData(20, "ResponseGeneretedforpremadeQA", false)]
    public void LocalAnswerCounter(int stored, string designEvent, bool appEvent)
    {
        using var game = ConversationGame.Start(StoreWith(chatManager.LocalCountKey, stored));
        game.Events.Clear();

        // No Settle is needed: the greeting is answered locally within the call, yet
        // "SendingApiRequest" is still raised.
        game.Chat.ChatGptParameters("hi");

        Assert.Equal(["SendingApiRequest", designEvent], game.DesignEvents);
        Assert.Equal(appEvent, game.AppEvents.Contains("ResponseGeneretedforpremadeQA"));
        Assert.Equal(stored, PlayerPrefs.GetInt(chatManager.LocalCountKey));
        Assert.Equal(stored + 1, game.Chat.premadecount);
    }

    /// <summary>
    /// At 20 the first name loses its number but keeps the trailing space, and the second changes
    /// to a different ending altogether.
    /// </summary>
    [Theory]
    [InlineData(19, new[] { "QAcountsare 19", "ResponseGeneretedSuccesfullyandQAcountsare 19" }, true)]
    [InlineData(20, new[] { "QAcountsare ", "ResponseGeneretedSuccesfullyandQAAnswer" }, false)]
    public void ChatScreenCounter(int stored, string[] designEvents, bool appEvent)
    {
        using var game = ConversationGame.Start(StoreWith(chatManager.ChatCountKey, stored));
        game.Events.Clear();

        game.Chat.SendRequestToChatGptWrapper("Tell me a joke please");
        game.Settle();

        Assert.Equal(["SendingApiRequest", .. designEvents], game.DesignEvents);
        Assert.Equal(appEvent, game.AppEvents.Contains("ResponseGeneretedSuccesfully"));
        Assert.Equal(stored, PlayerPrefs.GetInt(chatManager.ChatCountKey));
        Assert.Equal(stored + 1, game.Chat.count);
    }

    [Fact]
    public void FreshGameStartsEveryCounterAtZeroAndStoresNothingYet()
    {
        using var game = ConversationGame.Start();

        Assert.Equal((0, 0, 0), (game.Chat.count, game.Chat.newcount, game.Chat.premadecount));
        Assert.False(PlayerPrefs.HasKey(chatManager.ChatCountKey));

        game.Ask("Why do dogs bark at night?");
        game.Ask("Why do birds sing at dawn?");

        // The first answer stores 0 and moves to 1, the second stores 1 and moves to 2, so the
        // store shows 1 while newcount is 2.
        Assert.Equal(1, PlayerPrefs.GetInt(chatManager.DirectCountKey));
        Assert.Equal(2, game.Chat.newcount);
        Assert.Contains("ResponseGeneretedSuccesfullyForVoice 1", game.DesignEvents);
    }
}
