using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Storage;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    public const string BusyText = " Server is Bussy Right Now";

    /// <summary>
    /// A message from the chat screen: no local answers, no watchdog, no thinking screen. Each answer (or the
    /// failure text) lands in <see cref="Constant.responseText"/> and raises <see cref="callback"/>.
    /// </summary>
    public void SendRequestToChatGptWrapper(string? c) => CheckInternConnectivity(() => StartChatExchange(c));

    private void StartChatExchange(string? message)
    {
        Ui?.CloseAllOpenPanels();
        SendDesignAndAppEvent("SendingApiRequest");
        var prompts = BuildPrompts(message);
        UpdateLastQuestions("user", message ?? string.Empty);
        var questionNumber = i;
        var json = PromptsJson.Serialize(prompts);
        Log.Info("this is jsondata" + json);
        Post(json, reply => OnChatReply(reply, questionNumber));
    }

    private void OnChatReply(ProxyReply reply, int questionNumber)
    {
        if (TryReadAnswers(reply, out var answers))
        {
            foreach (var (role, content) in answers)
            {
                Constant.responseText = content;
                WriteAnswer(questionNumber, role, content);
                callback?.Invoke();
            }
        }
        else
        {
            Constant.responseText = BusyText;
            callback?.Invoke();
        }

        if (string.IsNullOrEmpty(Constant.responseText))
        {
            ErrorHandling();
            return;
        }

        PlayerPrefs.SetInt(ChatCountKey, count);
        var number = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (count < NumberedEventLimit)
        {
            SendDesignEvent("QAcountsare " + number);
            SendDesignEvent("ResponseGeneretedSuccesfullyandQAcountsare " + number);
            BackendInit.BackendEvent("ResponseGeneretedSuccesfully");
        }
        else
        {
            SendDesignEvent("QAcountsare ");
            SendDesignEvent("ResponseGeneretedSuccesfullyandQAAnswer");
        }

        count++;
    }
}
