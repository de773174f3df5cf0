using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    private static UIManager? Ui => UIManager.instance;

    /// <summary>The answer screen's label, which is also the direct path's answer buffer.</summary>
    private static string AnswerText
    {
        get => Ui?.responseHandler?.responseText?.text ?? string.Empty;
        set
        {
            if (Ui?.responseHandler?.responseText is { } label)
            {
                label.text = value;
            }
        }
    }

    private static bool IsVisible(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static void ShowOnTicker(string text) => Ui?.responseHandler?.linking?.SetBulletinText(text);

    private void SendDesignAndAppEvent(string name)
    {
        SendDesignEvent(name);
        BackendInit.BackendEvent(name);
    }

    private void SendDesignEvent(string name)
    {
        if (Analytics.instance is { IsDestroyed: false } analytics)
        {
            analytics.LogDesignEvent(name);
        }
        else
        {
            AnalyticsService.For(Engine).NewDesignEvent(name);
        }
    }
}
