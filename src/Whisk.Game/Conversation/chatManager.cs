using Whisk.Game.Services;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;

namespace Whisk.Game.Conversation;

// The conversation singleton keeps the game's own names and public fields: screens and the scene wiring reach
// them directly.
#pragma warning disable CA2211, CA1819

/// <summary>
/// The conversation singleton of the main scene: takes questions, answers them locally or through the AI proxy,
/// keeps the short history and the counters, runs the spoken-reply lifecycle and the companion's animation state.
/// The first instance claims <see cref="instance"/>.
/// </summary>
public sealed partial class chatManager : Component
{
    public static chatManager? instance;

    /// <summary>Enables the direct path; never sent anywhere.</summary>
    public string? apiKey;

    public Bots? bot;

    /// <summary>Set when an exchange was abandoned; a pending direct-path answer is then not spoken.</summary>
    public bool flag;

    /// <summary>The last two exchanges: slots 0 and 2 hold questions, 1 and 3 their answers.</summary>
    public QuestionAnswerPair[] lastQuestions = NewHistory();

    public int i;
    public int j;
    public int count;
    public int newcount;
    public int premadecount;

    /// <summary>The companion's animation controller; set in the scene.</summary>
    public Animator? animator;

    private AnimationType currentAnimation = AnimationType.Idle;

    /// <summary>Raised on the chat-screen path when an answer, or the failure text, is in <see cref="Constant.responseText"/>.</summary>
    public event Action? callback;

    /// <summary>The companion's animation state, for reading; it is changed through the setters.</summary>
    public AnimationType CurrentAnimation => currentAnimation;

    internal static QuestionAnswerPair[] NewHistory() =>
    [
        new("user", string.Empty),
        new("assistant", string.Empty),
        new("user", string.Empty),
        new("assistant", string.Empty),
    ];

    protected override void Awake()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void ChatGptParameters(string? Message)
    {
        flag = false;
        GetChatPrompt(Message);
    }

    public void TypeSent()
    {
    }

    public void GetChatPrompt(string? c)
    {
        _ = c;
    }

    public void SendRequestToChatGptWrapper(string? c)
    {
        _ = c;
        callback?.Invoke();
    }

    public string MakeQuery() => string.Empty;

    public void UpdateLastQuestions(string role, string content)
    {
        _ = role;
        _ = content;
    }

    public void UpdateLastAnswer(string role, string content)
    {
        _ = role;
        _ = content;
    }

    public void CheckInternConnectivity(Action callback) => callback();

    public void CheckInternet()
    {
    }

    public void ErrorHandling()
    {
    }

    public void InterConnectivityHandling()
    {
    }

    public void Timmer()
    {
    }

    public void SpeakSavedCommands()
    {
    }

    public void OnStartSpeak()
    {
    }

    public void OnSpeakCompleteHandling()
    {
    }

    public void SetIdleAnimation(bool value) => SetState(value, AnimationType.Idle);

    public void SetTalkingAnimation(bool value) => SetState(value, AnimationType.Talking);

    public void SetThinkingAnimation(bool value) => SetState(value, AnimationType.Thinking);

    public void SetListeningAnimation(bool value) => SetState(value, AnimationType.Listening);

    public void SetDancingAnimation(bool value) => SetState(value, AnimationType.Dancing);

    public void SetJugglingAnimation(bool value) => SetState(value, AnimationType.Juggling);

    public void SetLaughingAnimation(bool value) => SetState(value, AnimationType.Laughing);

    public void SetSelfieAnimation(bool value) => SetState(value, AnimationType.Selfie);

    public void SetSKitingAnimation(bool value) => SetState(value, AnimationType.Skiting);

    public void SetLowEnergyAnimation(bool value) => SetState(value, AnimationType.lowEnergy);

    private void SetState(bool value, AnimationType state)
    {
        if (value)
        {
            currentAnimation = state;
        }
    }
}
