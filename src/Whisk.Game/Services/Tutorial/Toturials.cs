using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Tutorial;

/// <summary>
/// Mira's introduction: a moment after the panel opens she says hello aloud and the same words appear in her
/// bubble; a little later the panel puts itself away and the entrance screen comes back.
/// </summary>
public sealed class Toturials : Component
{
    public const string Greeting = "HI My Name is Mira how can i help you";

    /// <summary>How long after the panel opens she speaks.</summary>
    public const float GreetingDelay = 1f;

    /// <summary>How long her words stay before the entrance comes back.</summary>
    public const float HandOverSeconds = 4f;

    /// <summary>The bubble her greeting is written in.</summary>
    public Text? textToShow;

    protected override void OnEnable()
    {
        CancelInvoke();
        textToShow?.Content = string.Empty;
        Invoke(Greet, GreetingDelay);
    }

    /// <summary>Goes straight on to the entrance, as the panel does by itself once she has spoken.</summary>
    public void HandOver()
    {
        CancelInvoke();
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }

        if (UIManager.instance is { } ui)
        {
            ui.EnterenceScreenEnable();
        }
        else
        {
            Log.Warning("The introduction found no screen manager to hand over to");
        }
    }

    private void Greet()
    {
        // Her own line, said outside any exchange: heard although no thinking screen is waiting for it.
        if (chatManager.instance?.bot is { } voice)
        {
            voice.SpeakAside(Greeting);
        }
        else
        {
            Log.Warning("The introduction has no voice to greet with");
        }

        textToShow?.Content = Greeting;
        Invoke(HandOver, HandOverSeconds);
    }
}
