using Whisk.Game.Conversation;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// The topic buttons of the chat screen: the topics in a new order each time the panel starts, and on a tap one
/// of the topic's starters, which Mira then asks as if she had thought of it. A button's topic is its label.
/// </summary>
public sealed class IntrestChat : Component
{
    public const string ClickEvent = "Gameplay:IntrestButtonClick";
    public const float ResetSeconds = 2f;

    public ChatHandling? handler;

    public List<Button> interestButtons = [];

    public Random dice = Random.Shared;

    protected override void Start()
    {
        var topics = ShuffleEnum<IntrestQuestion>();
        for (var i = 0; i < interestButtons.Count; i++)
        {
            if (i < topics.Count && Label(interestButtons[i]) is { } label)
            {
                label.Content = topics[i].ToString().Replace('_', ' ');
            }

            var index = i;
            interestButtons[i].OnClick.AddListener(() => OnInterestButtonClick(index));
        }
    }

    public void OnInterestButtonClick(int index)
    {
        if (index < 0 || index >= interestButtons.Count)
        {
            Log.Error("Invalid interest button index.");
            return;
        }

        Analytics.instance?.LogDesignEvent(ClickEvent);
        BackendInit.BackendEvent(ClickEvent);
        var text = (Label(interestButtons[index])?.Content ?? string.Empty).Replace(' ', '_');
        if (!Enum.TryParse<IntrestQuestion>(text, ignoreCase: false, out var topic))
        {
            Log.Error("Failed to parse interest: " + text);
            return;
        }

        // A topic the content has no starters for is as good as a missing one.
        if (!Constant.interestedQuestions.TryGetValue(topic.ToString(), out var questions) || questions.Length == 0)
        {
            Log.Error("Interest not found in dictionary: " + text);
            return;
        }

        var question = questions[dice.Next(questions.Length)];
        handler?.intrestPanel?.SetActive(false);
        handler?.AddMessagesForIntrest(question);
    }

    public void Resets(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        InvokeRealtime(callback, ResetSeconds);
    }

    /// <summary>Every value of <typeparamref name="T"/> once, in a uniformly random order.</summary>
    public List<T> ShuffleEnum<T>()
        where T : struct, Enum
    {
        var values = new List<T>(Enum.GetValues<T>());
        var n = values.Count;
        while (n > 1)
        {
            var k = dice.Next(n);
            n--;
            (values[k], values[n]) = (values[n], values[k]);
        }

        return values;
    }

    private static Text? Label(Button button) => button.SceneObject.GetComponentInChildren<Text>();
}
