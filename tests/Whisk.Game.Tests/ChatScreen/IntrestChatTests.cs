/*
 * Covers the topic chips of the interest panel, from the captions they show to the question that a
 * tapped chip makes Mira ask. A caption is an IntrestQuestion name with its underscores shown as
 * spaces; on a tap it is turned back into that name and used as a key into
 * Constant.interestedQuestions. A good tap hides the panel, shows an indicator, and after a pause
 * adds a starter and brings the panel back. A bad one only writes to the log.
 */
using Whisk.Game.ChatScreen;
using Whisk.Game.Conversation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>The topic chips of the chat screen and the starters they give Mira.</summary>
public sealed class IntrestChatTests
{
    private const string Panel = ChatScreenGame.Mobile + "/InterestPanel";

    private static IntrestChat Chips(ChatScreenGame chat) => chat.Host.Get(Panel).GetComponent<IntrestChat>()!;

    private static string Caption(Button b) => b.SceneObject.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void EveryTopicIsOfferedOnceInANewOrder()
    {
        var orders = new HashSet<string>();
        for (var run = 0; run < 4; run++)
        {
            using var chat = ChatScreenGame.Start();
            chat.Open();
            var captions = Chips(chat).interestButtons.Select(Caption).ToArray();

            // Both sides are sorted, so this checks that each topic is there exactly once,
            // whatever the order.
            Assert.Equal(Enum.GetNames<IntrestQuestion>().Select(n => n.Replace('_', ' ')).Order(), captions.Order());
            orders.Add(string.Join(',', captions));
        }

        // Two shuffles may come out alike by chance, so it is enough that the four runs are not
        // all the same.
        Assert.True(orders.Count > 1, "four starts gave the same order each time");
    }

    [Fact]
    public void ATappedTopicBecomesMirasQuestionAfterAShortPause()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var chips = Chips(chat);
        var first = chips.interestButtons[0];

        // The chip in reach shows the topic whose key has an underscore.
        first.SceneObject.GetComponentInChildren<Text>()!.Content = "Social Media";
        var pulses = Haptics.For(chat.Host.Engine).Pulses.Count;
        var requests = chat.Game.Proxy.Requests.Count;

        chat.Host.Click(first.SceneObject.Path);
        Assert.False(chat.Visible(Panel));
        Assert.Single(chat.Indicators());

        chat.Host.RunFor(1.1);

        // Any of the topic's starters will do, so the bubble is looked up in the list.
        Assert.Contains(chat.Bubbles()[^1], Constant.interestedQuestions["Social_Media"]);
        Assert.Empty(chat.Indicators());
        Assert.True(chat.Visible(Panel));
        Assert.Equal(1, Haptics.For(chat.Host.Engine).Pulses.Count - pulses);
        // No new request: the question comes from the stored starters and not from the proxy.
        Assert.Equal(requests, chat.Game.Proxy.Requests.Count);
        Assert.True(Log.Contains("Interest conversation start"));
    }

    /// <summary>
    /// The rows fail at successive points: a caption that is no topic, a topic whose starters are
    /// emptied, and a button index one past the last chip.
    /// </summary>
    [Theory]
    [InlineData("Knitting", null, "Failed to parse interest: Knitting")]
    [InlineData("Dinosaurs", "Dinosaurs", "Interest not found in dictionary: Dinosaurs")]
    [InlineData("Music", "", "Invalid interest button index.")]
    public void ABadChipIsLoggedAndLeavesThePanelAlone(string caption, string? withoutStarters, string logged)
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var chips = Chips(chat);
        chips.interestButtons[0].SceneObject.GetComponentInChildren<Text>()!.Content = caption;
        if (!string.IsNullOrEmpty(withoutStarters))
        {
            Constant.interestedQuestions[withoutStarters] = [];
        }

        var bubbles = chat.Bubbles().Count;
        // Called directly, because an index equal to the number of chips has no chip to click.
        chips.OnInterestButtonClick(withoutStarters == string.Empty ? chips.interestButtons.Count : 0);
        // Longer than the pause before a starter appears, so a question that was wrongly scheduled
        // would be counted below.
        chat.Host.RunFor(1.2);

        Assert.True(Log.Contains(logged));
        Assert.True(chat.Visible(Panel));
        Assert.Equal(bubbles, chat.Bubbles().Count);
    }
}
