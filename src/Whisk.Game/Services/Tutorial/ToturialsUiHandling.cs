using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Touch;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Tutorial;

/// <summary>
/// The first-run tour of the main screen: an overlay that shows one highlighted step at a time with its text,
/// moved on by <see cref="btn"/>. Steps 0 to 6 come in order and the press after step 6 completes the tour, which
/// is saved at once; step 5 (the question field) and step 7 (Mira's opening question) can also be called up
/// out of order. Closing it early ("Skip for now", Escape, the mic, the chat) puts it away for the rest of the
/// launch and leaves it to run again from the start next time; a tour the main screen merely went away from (a
/// question typed mid-tour) picks up where it was when the main screen is back.
/// The companion's touch zones wait for the tour: they come on when it ends, when it is found completed, or when
/// the player closes it early.
/// </summary>
public sealed class ToturialsUiHandling : Component
{
    public const string TutorialKey = "tutorial";
    public const string CompletedValue = "completed";
    public const string StartEvent = "ToturialsStart";
    public const string NextStepLog = "<color=green> Next step is</color>";
    public const string CompletedLog = "tutorial Completed";

    public const int StepCount = 8;
    public const int LastInOrder = 6;
    public const int QuestionStep = 5;
    public const int OpenerStep = 7;

    /// <summary>How long after the main screen shows the first step comes up.</summary>
    public const float FirstStepDelay = 1f;

    /// <summary>The see-through moment before the question step, so the field it points at is seen bare.</summary>
    public const float QuestionSeconds = 0.5f;

    /// <summary>How long Mira's opening question is given before the overlay comes back.</summary>
    public const float OpenerSeconds = 9f;

    /// <summary>The highlight of each step, 0 to 7; a step may have none.</summary>
    public List<SceneObject?> toturialsScreen = [];

    /// <summary>The text card of each step, 0 to 7.</summary>
    public List<SceneObject?> textScreens = [];

    public SceneObject? tutorialUI;

    /// <summary>Tap to continue; off while Mira speaks her opener, while the question step comes in, and after the end.</summary>
    public Button? btn;

    /// <summary>The overlay's dimming background.</summary>
    public Image? panelImage;

    /// <summary>The background colour put back after a see-through phase.</summary>
    public Color newcolor;

    public bool alreadyAsk;

    /// <summary>The next step to show.</summary>
    public int i;

    /// <summary>The caption of <see cref="btn"/>: "Next", and "Done" when the press ends the tour.</summary>
    public Text? btnCaption;

    /// <summary>Says over the room, while Mira asks her opener, that the tour is waiting for her.</summary>
    public SceneObject? waitingNote;

    /// <summary>Draws the opening question; tests replace it to make it repeatable.</summary>
    public Random dice = Random.Shared;

    public static bool IsCompleted => PlayerPrefs.GetString(TutorialKey) == CompletedValue;

    /// <summary>True while the overlay is up.</summary>
    public bool IsShowing => tutorialUI is { ActiveInHierarchy: true };

    protected override void OnEnable()
    {
        if (!IsCompleted)
        {
            // "Skip for now" means this launch: the main screen shows again after every answer, and a tour the
            // player put away would otherwise be back each time.
            if (Engine.Services.Find<PutAway>() is not null)
            {
                TouchZonesOn();
                return;
            }

            EnableTotirails();
            return;
        }

        TouchZonesOn();
        DisbaleScreens();
    }

    public void EnableTotirails()
    {
        if (IsCompleted)
        {
            DisbaleScreens();
        }

        CancelInvoke(OneTest);
        Invoke(OneTest, FirstStepDelay);
    }

    /// <summary>Brings the overlay up on the step that is due.</summary>
    public void OneTest()
    {
        if (IsCompleted)
        {
            DisbaleScreens();
            return;
        }

        Analytics.instance?.LogDesignEvent(StartEvent);
        if (tutorialUI is { ActiveSelf: false } overlay)
        {
            overlay.SetActive(true);
        }

        // Coming back to a tour left half-way (the main screen went away under it) shows the step the player was
        // on again rather than the one after it, which from the last step would be the opener's with no way on.
        if (i > 0)
        {
            ShowOnly(i - 1);
        }
        else
        {
            ShowOnly(i);
            i++;
        }

        UpdateCaption();
    }

    public void NextSteps()
    {
        Log.Info(NextStepLog + i);
        if (i > OpenerStep)
        {
            return;
        }

        RemoveSteps(i - 1);
        if (i <= LastInOrder)
        {
            ShowOnly(i);
        }

        i++;
        UpdateCaption();
        if (i == StepCount)
        {
            btn?.Interactable = false;
            Log.Info(CompletedLog);
            PlayerPrefs.SetString(TutorialKey, CompletedValue);
            PlayerPrefs.Save();
            DisbaleScreens();
            TouchZonesOn();
        }
    }

    /// <summary>Hides step <paramref name="ind"/>: its highlight and its text.</summary>
    public void RemoveSteps(int ind)
    {
        SetActive(At(toturialsScreen, ind), false);
        SetActive(At(textScreens, ind), false);
    }

    /// <summary>Mira asks her opening question aloud; once it has had its time the overlay says it is the player's turn.</summary>
    public void StartingQuestion()
    {
        if (alreadyAsk)
        {
            return;
        }

        btn?.Interactable = false;
        SeeThrough();
        SetActive(waitingNote, true);
        var openers = Constant.StartingMessage;
        if (openers is { Count: > 0 })
        {
            var opener = openers[dice.Next(openers.Count)];
            if (chatManager.instance?.bot is { } voice)
            {
                // Said as her own line, outside any exchange: no thinking screen waits for it, and it is still heard.
                voice.SpeakAside(opener);
            }
            else
            {
                Log.Warning("The tutorial has no voice to ask its opening question with");
            }
        }

        Invoke(AfterOpener, OpenerSeconds);
    }

    /// <summary>Brings back the question step after a see-through moment.</summary>
    public void EnableQuestionToturial()
    {
        btn?.Interactable = false;
        SeeThrough();
        Invoke(AfterQuestionPause, QuestionSeconds);
    }

    /// <summary>Closes the tour without completing it: it runs again from its first step the next time it is enabled.</summary>
    public void DisbaleScreen()
    {
        var running = !IsCompleted;
        CancelInvoke(OneTest);
        DisbaleScreens();
        RemoveSteps(QuestionStep);
        btn?.Interactable = true;
        i = 0;

        // The tour would have switched the touch zones on at its end; closed early, she can be touched all the same.
        if (running)
        {
            Engine.Services.Set(new PutAway());
            TouchZonesOn();
        }
    }

    public void DisbaleScreens()
    {
        if (tutorialUI is { ActiveInHierarchy: true } overlay)
        {
            overlay.SetActive(false);
        }
    }

    private void AfterOpener()
    {
        alreadyAsk = true;
        Opaque();
        if (IsShowing && !IsCompleted)
        {
            ShowOnly(OpenerStep);
        }

        UpdateCaption();
        btn?.Interactable = true;
    }

    private void AfterQuestionPause()
    {
        Opaque();
        if (IsShowing && !IsCompleted)
        {
            ShowOnly(QuestionStep);
        }

        UpdateCaption();
        btn?.Interactable = true;
    }

    // The steps a see-through phase uncovers are put away: it is the room the player is meant to look at.
    private void SeeThrough()
    {
        if (panelImage is { } background)
        {
            background.Color = background.Color.WithAlpha(0f);
        }

        for (var step = 0; step < StepCount; step++)
        {
            RemoveSteps(step);
        }
    }

    private void Opaque()
    {
        panelImage?.Color = newcolor;
        SetActive(waitingNote, false);
    }

    /// <summary>One step at a time: every other step is put away first.</summary>
    private void ShowOnly(int ind)
    {
        for (var step = 0; step < StepCount; step++)
        {
            if (step != ind)
            {
                RemoveSteps(step);
            }
        }

        SetActive(At(toturialsScreen, ind), true);
        SetActive(At(textScreens, ind), true);
    }

    // The press that ends the tour says so.
    private void UpdateCaption() => btnCaption?.Content = i == LastInOrder + 1 ? "Done" : "Next";

    private void TouchZonesOn()
    {
        if (WhiskInteractionManager.Instance is { IsDestroyed: false } touch && ReferenceEquals(touch.Engine, Engine))
        {
            touch.SetWhiskColliderStatus(true, 0f);
        }
        else
        {
            Log.Warning("The tutorial found no companion to switch the touch zones of");
        }
    }

    private static SceneObject? At(List<SceneObject?> list, int ind) => ind >= 0 && ind < list.Count ? list[ind] : null;

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }

    /// <summary>The mark of a tour closed early in this launch; it lives with the engine, so a room loaded again (back from the garden) keeps it.</summary>
    private sealed class PutAway;
}
