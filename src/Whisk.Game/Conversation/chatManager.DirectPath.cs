using System.Globalization;
using Whisk.Game.Services;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Net;
using Whisk.Platform.Storage;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    public const string NameAnswer = "I am Mira, your virtual friend and I am here to answer all your queries!";

    /// <summary>Seconds on the scaled clock a remote question may take before the server-error panel shows.</summary>
    public const float WatchdogSeconds = 7f;

    /// <summary>Real seconds between showing a local answer and speaking it.</summary>
    public const float LocalAnswerDelaySeconds = 2f;

    public const int NumberedEventLimit = 20;

    private static readonly string[] Greetings = ["HY", "HI", "HEY", "HELLO", "HELO"];
    private static readonly char[] WordSeparators = [' ', '\t', '\n', '\r'];

    // Numbers every direct-path exchange, so a reply or a watchdog can tell whether its exchange is still the
    // one on screen.
    private int _exchange;
    private int _pendingRequests;

    /// <summary>Requests posted whose reply has not been handled yet.</summary>
    internal int PendingRequests => _pendingRequests;

    /// <summary>A question from the main screen, the answer screen or the voice input.</summary>
    public void ChatGptParameters(string? Message)
    {
        flag = false;
        Voice?.SettingNormalBehvior();
        GetChatPrompt(Message);
    }

    /// <summary>Sends what is typed in the voice input's text field.</summary>
    public void TypeSent()
    {
        var field = SampleSpeechToText.instance?.inputText;
        if (field is not null)
        {
            ChatGptParameters(field.text);
        }
    }

    public void GetChatPrompt(string? c)
    {
        if (string.IsNullOrEmpty(apiKey))
        {
            return;
        }

        CheckInternConnectivity(() => StartDirectExchange(c));
    }

    /// <summary>The local answer for <paramref name="question"/>, or null when it goes to the proxy.</summary>
    public static string? LocalAnswerFor(string? question, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var q = question ?? string.Empty;
        var lower = q.ToLower(CultureInfo.CurrentCulture);
        var isNameQuestion = Constant.nameMessage.Exists(m => m.Contains(lower, StringComparison.Ordinal));
        if (isNameQuestion)
        {
            return NameAnswer;
        }

        if (q.Split(WordSeparators, StringSplitOptions.RemoveEmptyEntries).Length >= 3)
        {
            return null;
        }

        var titled = CultureInfo.CurrentCulture.TextInfo.ToTitleCase(lower);
        var isGreeting = Array.Exists(Greetings, g => titled.Contains(g, StringComparison.OrdinalIgnoreCase));
        var replies = isGreeting ? Constant.hiMessage : Constant.errorMessage;
        return replies[random.Next(replies.Count)];
    }

    private void StartDirectExchange(string? question)
    {
        var exchange = ++_exchange;
        AnswerText = string.Empty;
        var ui = Ui;
        ui?.CloseAllOpenPanels();
        ui?.thinkingScreenEnable();
        currentAnimation = AnimationType.Thinking;
        ui?.thinkingPanel?.AssignValue(question ?? string.Empty, static () => { }, true);
        SendDesignAndAppEvent("SendingApiRequest");

        var local = LocalAnswerFor(question, Random.Shared);
        if (local is not null)
        {
            GiveLocalAnswer(local);
        }
        else
        {
            AskProxy(question, exchange);
        }
    }

    private void GiveLocalAnswer(string answer)
    {
        AnswerText = answer;
        ShowOnTicker(answer);

        // Whatever the label holds by then is spoken; the abandon flag is not consulted for local answers.
        InvokeRealtime(() => Voice?.SendTheString(AnswerText), LocalAnswerDelaySeconds);

        PlayerPrefs.SetInt(LocalCountKey, premadecount);
        SendCountedEvent("ResponseGeneretedforpremadeQA", premadecount);
        premadecount++;
    }

    private void AskProxy(string? question, int exchange)
    {
        Invoke(() => Watchdog(exchange), WatchdogSeconds);
        var prompts = BuildPrompts(question);
        UpdateLastQuestions("user", question ?? string.Empty);
        var questionNumber = i;
        var json = PromptsJson.Serialize(prompts);
        Log.Info(json);
        Post(json, reply => OnDirectReply(reply, exchange, questionNumber));
    }

    private void OnDirectReply(ProxyReply reply, int exchange, int questionNumber)
    {
        // A reply to an exchange that a newer question replaced only goes into the history and the count: the
        // screens and the voice belong to the newer one now.
        var current = exchange == _exchange;
        if (!TryReadAnswers(reply, out var answers))
        {
            if (current)
            {
                AnswerText = string.Empty;
                ErrorHandling();
            }

            return;
        }

        foreach (var (role, content) in answers)
        {
            if (current)
            {
                AnswerText = content;
            }

            WriteAnswer(questionNumber, role, content);
        }

        PlayerPrefs.SetInt(DirectCountKey, newcount);
        SendCountedEvent("ResponseGeneretedSuccesfullyForVoice", newcount);
        newcount++;
        if (!current)
        {
            return;
        }

        var trimmed = AnswerText.Trim();
        AnswerText = trimmed;
        ShowOnTicker(trimmed);
        SpeakSavedCommands();
    }

    private void Watchdog(int exchange)
    {
        // A watchdog only guards its own exchange; a newer question has its own.
        if (exchange != _exchange || AnswerText.Length != 0)
        {
            return;
        }

        Log.Warning($"No answer from the AI proxy after {WatchdogSeconds} s");
        Ui?.serverError?.SetActive(true);
        ErrorHandling();
    }

    /// <summary>
    /// The answers of a reply, line feeds removed. False (with the error logged) for a failed request, a body
    /// that is not the reply format, an empty answer list or a last answer that is only white space.
    /// </summary>
    private static bool TryReadAnswers(ProxyReply reply, out List<(string? Role, string Content)> answers)
    {
        answers = [];
        if (!reply.Succeeded)
        {
            Log.Error("Error: " + reply.Error);
            return false;
        }

        if (!ProxyReplyReader.TryRead(reply.Body, out var entries, out var problem))
        {
            Log.Error("Error: " + problem);
            return false;
        }

        foreach (var entry in entries)
        {
            answers.Add((entry.message?.role, (entry.message?.content ?? string.Empty).Replace("\n", string.Empty, StringComparison.Ordinal)));
        }

        if (answers.Count == 0)
        {
            Log.Error("Error: the reply holds no answer");
            return false;
        }

        if (string.IsNullOrWhiteSpace(answers[^1].Content))
        {
            Log.Error("Error: the answer is empty");
            return false;
        }

        return true;
    }

    private void Post(string json, Action<ProxyReply> then)
    {
        _pendingRequests++;
        var url = ProxyUrl();
        if (url is null)
        {
            Engine.MainThread.Post(() =>
            {
                _pendingRequests--;
                then(ProxyReply.Failure("no AI proxy address is configured"));
            });
            return;
        }

        var body = ProxyFormEncoding.Encode(json);
        var token = RequestToken;
        var client = Client;
        var keys = ProxyKeys.For(Engine.Services.Find<AiEndpoints>());
        var task = Task.Run(() => client.PostAsync(url, body, token, keys), token);
        MainThreadTasks.ContinueOnMainThread(task, Engine, ended =>
        {
            _pendingRequests--;
            if (IsDestroyed || ended.IsCanceled)
            {
                return;
            }

            then(ended.IsFaulted ? ProxyReply.Failure(ended.Exception!.GetBaseException().Message) : ended.Result);
        });
    }

    /// <summary>
    /// The proxy's "/chatGPT" address: the one the host published, or else one made from the settings (hosts that
    /// hand over only the settings still reach a configured proxy). Null when neither gives a usable address.
    /// </summary>
    private Uri? ProxyUrl()
    {
        if (Engine.Services.Find<AiEndpoints>() is { } endpoints)
        {
            return endpoints.ChatGptUrl;
        }

        var baseUrl = Engine.Services.Find<GameSettings>()?.Proxy.BaseUrl;
        return string.IsNullOrWhiteSpace(baseUrl) ? null : AiEndpoints.FromBaseUrl(baseUrl, null)?.ChatGptUrl;
    }

    /// <summary>The numbered form of an event while the count is low, the bare name after.</summary>
    private void SendCountedEvent(string name, int number)
    {
        if (number < NumberedEventLimit)
        {
            SendDesignEvent(name + " " + number.ToString(CultureInfo.InvariantCulture));
            BackendInit.BackendEvent(name);
        }
        else
        {
            SendDesignEvent(name);
        }
    }
}
