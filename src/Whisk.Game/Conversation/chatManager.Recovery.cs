using Whisk.Platform.Net;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    /// <summary>Runs <paramref name="callback"/> when the network is reachable; otherwise ends the exchange with the no-internet popup.</summary>
    public void CheckInternConnectivity(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Reachability.IsReachable(Engine))
        {
            callback();
            return;
        }

        Ui?.EnableInterConnectivityPopup();
        InterConnectivityHandling();
    }

    public void CheckInternet()
    {
        if (!Reachability.IsReachable(Engine))
        {
            Ui?.EnableInterConnectivityPopup();
        }
    }

    /// <summary>
    /// Recovers from a failed or abandoned exchange: on the answer screen the mic comes back; on the thinking
    /// screen the exchange is dropped and the main screen returns.
    /// </summary>
    public void ErrorHandling()
    {
        var ui = Ui;
        if (ui is null)
        {
            return;
        }

        if (IsVisible(ui.responseScreen))
        {
            currentAnimation = AnimationType.Idle;
            ui.responseHandler?.EnableMicOrKeyBoardButton();
        }
        else if (IsVisible(ui.thinkingScreen))
        {
            ReturnToMainScreen();
            flag = true;
        }
    }

    /// <summary>Ends an exchange that found no network: back to the main screen with the companion idle.</summary>
    public void InterConnectivityHandling() => ReturnToMainScreen();

    /// <summary>Clears the abandon flag and lifts speech suppression two seconds from now.</summary>
    public void Timmer() => Invoke(
        () =>
        {
            flag = false;
            Voice?.SettingNormalBehvior();
        },
        2f);

    private void ReturnToMainScreen()
    {
        var voiceInput = SampleSpeechToText.instance;
        voiceInput?.inputText?.text = string.Empty;
        currentAnimation = AnimationType.Idle;
        Ui?.CloseAllOpenPanels();
        voiceInput?.OnClickStopSpeak();
        Ui?.MainScreenEnable();
    }
}
