using System.Numerics;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

public static partial class MainSceneWiring
{
    public const string ListeningDialogName = "ListeningDialog";
    public const string MicRingName = "Ring";
    public const string ListeningTitle = "Listening...";
    public const string ListeningHint = SampleSpeechToText.RecordingHint;

    /// <summary>Voice input: the press-and-hold microphone and the recognizer.</summary>
    private static void BuildVoiceInput(MainSceneContext context)
    {
        var voice = context.VoiceInput;
        BuildListeningDialog(context.Canvas, voice);

        if (context.Ui.micButton is { } mainMic)
        {
            AddSpeechButton(mainMic, voice, answerScreen: false);
        }
        else
        {
            Log.Warning("The main screen has no mic to hold");
        }

        if (context.Ui.responseHandler is { } answer)
        {
            if (answer.micButton is { } answerMic)
            {
                AddSpeechButton(answerMic, voice, answerScreen: true);
            }

            if (voice.inputTextResponse is { } followUp
                && answer.sendButtonUI?.Find(AnswerScreenLayout.SendButtonName)?.GetComponent<Button>() is { } send)
            {
                var keeper = followUp.SceneObject.AddComponent<ButtonAI>();
                keeper.inputField = followUp;
                keeper.sendButton = send;
            }
        }
    }

    /// <summary>Makes the mic under <paramref name="mic"/> a press-and-hold recorder with a ring behind it.</summary>
    private static void AddSpeechButton(SceneObject mic, SampleSpeechToText voice, bool answerScreen)
    {
        var button = mic.GetComponentInChildren<Button>(includeInactive: true);
        if (button is null)
        {
            Log.Warning($"'{mic.Path}' has no button to hold");
            return;
        }

        var ring = ScreenStyle.Element(button.SceneObject.Parent ?? mic, MicRingName, ScreenStyle.Center, Vector2.Zero, new Vector2(ScreenStyle.IconButtonSize * 1.35f, ScreenStyle.IconButtonSize * 1.35f));
        var ringImage = ScreenStyle.Fill(ring, ScreenStyle.Primary.WithAlpha(0.4f), "circle");
        ringImage.RaycastTarget = false;
        ring.SetSiblingIndex(button.SceneObject.SiblingIndex);
        ring.SetActive(false);

        var holder = button.SceneObject.AddComponent<SpeechButton>();
        holder.sample = voice;
        holder.effect = ring;
        holder.answerScreen = answerScreen;
    }

    /// <summary>The card that says the game is listening; it stands in for the system's own listening dialog.</summary>
    private static void BuildListeningDialog(SceneObject canvas, SampleSpeechToText voice)
    {
        var dialog = ScreenStyle.Element(canvas, ListeningDialogName, ScreenStyle.TopCenter, new Vector2(0f, -220f), new Vector2(560f, 300f));
        ScreenStyle.Card(dialog);
        var icon = ScreenStyle.Element(dialog, "Mic", ScreenStyle.TopCenter, new Vector2(0f, -36f), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize));
        ScreenStyle.Fill(icon, ScreenStyle.Primary, "circle").RaycastTarget = false;
        var glyph = ScreenStyle.Element(icon, "Icon", ScreenStyle.Center, Vector2.Zero, new Vector2(72f, 72f));
        ScreenStyle.Fill(glyph, Color.White, "icon_mic").RaycastTarget = false;

        var prompt = ScreenStyle.Label(dialog, "Prompt", SampleSpeechToText.RecordingPrompt, ScreenStyle.ButtonSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        prompt.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -186f), new Vector2(520f, 60f));
        var hint = ScreenStyle.Label(dialog, "Hint", ListeningHint, ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        hint.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -246f), new Vector2(520f, 44f));
        foreach (var image in dialog.GetComponentsInChildren<Image>())
        {
            image.RaycastTarget = false;
        }

        dialog.SetActive(false);
        voice.listeningDialog = dialog;
        voice.listeningPrompt = prompt;
        voice.listeningHint = hint;
    }
}
