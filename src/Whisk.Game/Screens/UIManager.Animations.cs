using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

// The four animation buttons of the main screen, their play counters and badges, and the interface lock that
// keeps a second interaction from starting while one plays.
public sealed partial class UIManager
{
    public const string DanceCountKey = "DanceCount";
    public const string WaveCountKey = "WaveCount";
    public const string DancePrefix = "Gameplay:Tap:DanceButton";
    public const string WavePrefix = "Gameplay:Tap:WaveButton";
    public const string AdNotAvailableText = "Ad Not Available";

    public const float DanceSeconds = 3.7f;
    public const float WaveSeconds = 2.7f;
    public const float SelfieSeconds = 1.4f;
    public const float BookSeconds = 6.3f;

    /// <summary>The wait between a rewarded video closing and its plays landing on the badge.</summary>
    public const float RewardDelaySeconds = 0.7f;

    /// <summary>One watched video buys this many plays; the plays still cost energy.</summary>
    public const int RewardedPlays = 2;

    private const int MicEntry = 0;
    private const int SendEntry = 6;

    private bool _locked;

    /// <summary>True while the interface lock is held: nothing else may start until the animation is over.</summary>
    public bool IsLocked => _locked;

    public void DacingAnimationBtnListner()
    {
        Analytics.instance?.LogDesignEvent(DancePrefix + "Tap");
        CounterRule(DanceCountKey, DancePrefix, InvokeReward, () => AskEnergy(() =>
        {
            MainScreenhandler.instance?.ToasterButtonDisable();
            AllButtonIntrectableFalse();
            SoundsManager.manager?.DancingSound();
            chatManager.instance?.SetDancingAnimation(true);
            SpendPlay(DanceCountKey, adImageDance, counterImageDance, counterImageTextDance);
            WaitTimmer(DanceSeconds, () =>
            {
                chatManager.instance?.SetIdleAnimation(true);
                AllButtonIntrectableTrue();
            });
        }));
    }

    public void JugglerAnimationBtnListner()
    {
        Analytics.instance?.LogDesignEvent(WavePrefix + "RadTap");
        CounterRule(WaveCountKey, WavePrefix, InvokeRewardWave, () => AskEnergy(() =>
        {
            MainScreenhandler.instance?.ToasterButtonDisable();
            AllButtonIntrectableFalse();
            JugglingBalls?.SetActive(true);
            chatManager.instance?.SetJugglingAnimation(true);
            SpendPlay(WaveCountKey, adImageWave, counterImageWave, counterImageTextWave);
            SoundManager.instance?.PlayAudioClip(SoundManager.Sound.Wave);
            WaitTimmer(WaveSeconds, () =>
            {
                chatManager.instance?.SetIdleAnimation(true);
                JugglingBalls?.SetActive(false);
                AllButtonIntrectableTrue();
            });
        }));
    }

    public void SelfieAnimationBtnListner() => AskEnergy(() =>
    {
        AllButtonIntrectableFalse();
        selfieCamera?.SetActive(true);
        chatManager.instance?.SetSelfieAnimation(true);
        SoundsManager.manager?.SelfieSound();
        WaitTimmer(SelfieSeconds, () =>
        {
            chatManager.instance?.SetIdleAnimation(true);
            selfieCamera?.SetActive(false);
            AllButtonIntrectableTrue();
        });
    });

    public void BookAnimationBtnListner() => AskEnergy(() =>
    {
        AllButtonIntrectableFalse();
        book?.SetActive(true);
        chatManager.instance?.SetSKitingAnimation(true);
        SoundsManager.manager?.BookReadingSound();
        WaitTimmer(BookSeconds, () =>
        {
            chatManager.instance?.SetIdleAnimation(true);
            AllButtonIntrectableTrue();
            book?.SetActive(false);
        });
    });

    /// <summary>Close callback of the dance video: the plays land a moment after it closes.</summary>
    public void InvokeReward() => WaitTimmer(RewardDelaySeconds, GiveReward);

    public void InvokeRewardWave() => WaitTimmer(RewardDelaySeconds, GiveRewardWave);

    public void GiveReward() => Refill(DanceCountKey, adImageDance, counterImageDance, counterImageTextDance);

    public void GiveRewardWave() => Refill(WaveCountKey, adImageWave, counterImageWave, counterImageTextWave);

    /// <summary>Puts the stored play counters on the badges; an empty counter keeps the video badge.</summary>
    public void SettingCounterText()
    {
        ShowCounter(DanceCountKey, adImageDance, counterImageDance, counterImageTextDance);
        ShowCounter(WaveCountKey, adImageWave, counterImageWave, counterImageTextWave);
    }

    /// <summary>
    /// Locks the interface while an animation plays. Not counted: one unlock releases any number of locks, and
    /// the send button's state is taken before anything is changed so the unlock can give it back.
    /// </summary>
    public void AllButtonIntrectableFalse()
    {
        // A lock taken while already locked would read the send button as locked and lose its real state.
        if (!_locked && buttonsAI.Count > SendEntry)
        {
            send = buttonsAI[SendEntry].Interactable;
        }

        _locked = true;

        foreach (var shop in Shops())
        {
            shop.NewDiableAllButton();
        }

        SetSpeechButton(false);
        foreach (var button in buttonsAI)
        {
            button.Interactable = false;
        }
    }

    public void AllButtonIntrectableTrue()
    {
        _locked = false;
        foreach (var shop in Shops())
        {
            shop.NewEnableButton();
        }

        SetSpeechButton(true);
        foreach (var button in buttonsAI)
        {
            if (!button.Interactable)
            {
                button.Interactable = true;
            }
        }

        if (buttonsAI.Count > SendEntry)
        {
            buttonsAI[SendEntry].Interactable = send;
        }
    }

    public void EnableMicButton() => SetMicSpeech(true);

    /// <summary>The gift and food panels, whose buttons the lock holds with the rest.</summary>
    private IEnumerable<CareShop> Shops()
    {
        if (mainScreenhandler?.giftScreen?.GetComponent<GiftScreen>() is { IsDestroyed: false } gifts)
        {
            yield return gifts;
        }

        if (mainScreenhandler?.eatableScreen?.GetComponent<EatableScreen>() is { IsDestroyed: false } food)
        {
            yield return food;
        }
    }

    public void DisableMicButton() => SetMicSpeech(false);

    private void CounterRule(string key, string prefix, RewardUserDelegate onClosed, Action play)
    {
        if (PlayerPrefs.GetInt(key) != 0)
        {
            play();
            return;
        }

        // The slot is process-wide; a manager left behind by an earlier game of this process is not ours to ask.
        if (AdsManager.Instance is { IsDestroyed: false } ads && ReferenceEquals(ads.Engine, Engine) && ads.IsRewardedAdLoaded())
        {
            Analytics.instance?.LogDesignEvent(prefix + "RadLoaded");
            ads.ShowRewardedAd(onClosed);

            // Sent as soon as the video is asked for, before the player has watched any of it.
            Analytics.instance?.LogDesignEvent(prefix + "RadDisplayed");
            return;
        }

        Toast._instance?.ShowText(AdNotAvailableText, Toast.OwnDuration);
        Analytics.instance?.LogDesignEvent(prefix + "RadNotLoaded");
    }

    private void AskEnergy(Action charged)
    {
        var energy = EnergyManager.instance;
        if (energy is null)
        {
            Log.Warning("UIManager: no energy keeper; the animation does not play");
            return;
        }

        energy.PlayAnimation(ok =>
        {
            if (ok)
            {
                charged();
            }
            else
            {
                OutOfEnergyScreenEnable();
            }
        });
    }

    private static void SpendPlay(string key, SceneObject? adBadge, SceneObject? counterBadge, Text? label)
    {
        var left = Math.Max(0, PlayerPrefs.GetInt(key) - 1);
        PlayerPrefs.SetInt(key, left);
        SetText(label, left);
        if (left == 0)
        {
            adBadge?.SetActive(true);
            counterBadge?.SetActive(false);
        }
    }

    private static void Refill(string key, SceneObject? adBadge, SceneObject? counterBadge, Text? label)
    {
        PlayerPrefs.SetInt(key, RewardedPlays);
        adBadge?.SetActive(false);
        counterBadge?.SetActive(true);
        SetText(label, PlayerPrefs.GetInt(key));
    }

    private static void ShowCounter(string key, SceneObject? adBadge, SceneObject? counterBadge, Text? label)
    {
        var count = PlayerPrefs.GetInt(key);
        if (count < 1)
        {
            return;
        }

        adBadge?.SetActive(false);
        counterBadge?.SetActive(true);
        SetText(label, count);
    }

    private static void SetText(Text? label, int count)
    {
        if (label is not null)
        {
            label.Content = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetSpeechButton(bool on)
    {
        if (buttonsAI.Count > MicEntry && buttonsAI[MicEntry].GetComponent<SpeechButton>() is { } speech)
        {
            speech.Enabled = on;
        }
    }

    private void SetMicSpeech(bool on)
    {
        if (micButton?.GetComponentInChildren<SpeechButton>(includeInactive: true) is { } speech)
        {
            speech.Enabled = on;
        }
    }
}
