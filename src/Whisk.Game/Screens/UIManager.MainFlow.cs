using System.Numerics;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Services;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;

namespace Whisk.Game.Screens;

// The start of the main flow: the room, the welcome line, the connectivity check, the entrance screen and the
// way on to the onboarding or the main screen; and the typing-chat button that opens the chat screen.
public sealed partial class UIManager
{
    public const string GameStartedEvent = "GameHasbeenstart";
    public const string ChatScreenClickedEvent = "Gameplay:ChatScreenClicked";
    public const string MobileTrigger = "mobile";

    /// <summary>How long the welcome line plays before the entrance screen comes up.</summary>
    public const float WelcomeSeconds = 4.5f;

    /// <summary>How long the companion looks at the phone before the chat screen opens.</summary>
    public const float PhoneSeconds = 1.5f;

    /// <summary>Where an interrupted gift-box offer comes back.</summary>
    public static readonly Vector3 GiftOfferPosition = new(278f, -566f, 0f);

    /// <summary>The first-run tour of the main screen; the typing-chat button puts it away.</summary>
    public ToturialsUiHandling? toturialsUiHandling;

    /// <summary>The onboarding profile, opened by the enter button on the first launch.</summary>
    public IntrestScreen? intrestScreen;

    /// <summary>The phone the companion holds while the chat screen is on its way.</summary>
    public SceneObject? mobilePhone;

    /// <summary>The companion's props and triggers; the chat button's phone motion goes through it.</summary>
    public AnimationHandler? animHandler;

    /// <summary>Draws the background room and the welcome line; tests replace it to make a launch repeatable.</summary>
    public Random dice = Random.Shared;

    private void StartMainFlow()
    {
        ShowBackground(dice.Next(0, 10) % 2 == 1 ? 1 : 0);

        // Back from the garden: this launch has had its greeting and its start, so the room opens on the main
        // screen. Only a player with a profile gets here (the garden is reached from the chat screen).
        if (Homecoming.Take(Engine) && IntrestScreen.IsFinished)
        {
            if (Singletons.IsVacant(instance, Engine))
            {
                instance = this;
            }

            Log.Info("UIManager: back from the garden; straight to the main screen");
            MainScreenEnable();
            SettingCounterText();
            return;
        }

        Analytics.instance?.LogDesignEvent(GameStartedEvent);
        BackendInit.BackendEvent(GameStartedEvent);

        if (PlayerPrefs.GetInt(GiftKey) == 1 && GiftScreen is not null)
        {
            giftScreens?.postion = GiftOfferPosition;
            GiftScreen.LocalPosition = GiftOfferPosition;
            EnableGiftScreen();
        }

        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }

        if (CheckEnternet())
        {
            WelcomeThenEntrance();
        }
        else
        {
            Log.Info("UIManager: no network at start-up; waiting for the player to retry");
        }

        SettingCounterText();
    }

    /// <summary>Retry of the start-up no-internet popup: once there is a network the flow carries on as at start-up.</summary>
    public void NewInternetButtonHandling()
    {
        if (!CheckEnternet())
        {
            return;
        }

        DisbaleNewinterConnectivityPopup();
        WelcomeThenEntrance();
    }

    /// <summary>Enter button: a first-time player fills in the profile, everyone else goes home with theirs.</summary>
    public void GameEnterBtnListner()
    {
        EnterenceScreenDisable();
        if (intrestScreen is not null)
        {
            intrestScreen.OpenFromEntrance(this);
            return;
        }

        if (!IntrestScreen.IsFinished)
        {
            Log.Warning("UIManager: no onboarding to open for a first-time player; going home");
        }

        MainScreenEnable();
    }

    public void EnableIntrestScreen()
    {
        if (intrestScreen is { } screen && !screen.SceneObject.ActiveInHierarchy)
        {
            screen.SceneObject.SetActive(true);
        }
    }

    public void DisableIntrestScreen()
    {
        if (intrestScreen is { } screen && screen.SceneObject.ActiveInHierarchy)
        {
            screen.SceneObject.SetActive(false);
        }
    }

    /// <summary>The typing-chat button: the companion picks up its phone, then the chat screen opens over the main screen.</summary>
    public void TypeButtonListener()
    {
        Analytics.instance?.LogDesignEvent(ChatScreenClickedEvent);
        BackendInit.BackendEvent(ChatScreenClickedEvent);
        Haptics.For(Engine).Vibrate();
        toturialsUiHandling?.DisbaleScreen();
        if (animHandler is not null)
        {
            animHandler.PlayMobileAnimation(MobileTrigger);
        }
        else
        {
            chatManager.instance?.animator?.SetTrigger(MobileTrigger);
        }

        AllButtonIntrectableFalse();
        mobilePhone?.SetActive(true);
        WaitTimmer(PhoneSeconds, () =>
        {
            mobilePhone?.SetActive(false);
            AllButtonIntrectableTrue();
            EnableChatScreen();
        });
    }

    private void WelcomeThenEntrance()
    {
        // With no lines to choose from the greeting is skipped, but the entrance still comes at its usual time.
        if (welcomeTextStrings.Count > 0)
        {
            var line = welcomeTextStrings[dice.Next(welcomeTextStrings.Count)];
            var voice = chatManager.instance?.bot;
            if (voice is null)
            {
                Log.Warning("UIManager: no voice to say the welcome line with");
            }
            else
            {
                voice.SpeakAside(line);
            }
        }
        else
        {
            Log.Warning("UIManager: no welcome lines; the entrance comes without a greeting");
        }

        WaitTimmer(WelcomeSeconds, EnterenceScreenEnable);
    }

    private void ShowBackground(int index)
    {
        if (index >= backgroundImgs.Count)
        {
            return;
        }

        for (var i = 0; i < backgroundImgs.Count; i++)
        {
            var room = backgroundImgs[i];
            if (room.ActiveSelf != (i == index))
            {
                room.SetActive(i == index);
            }
        }
    }
}
