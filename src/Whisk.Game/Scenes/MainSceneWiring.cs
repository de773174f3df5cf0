using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Screens;
using Whisk.Platform.Animation;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;

namespace Whisk.Game.Scenes;

/// <summary>
/// Creates the conversation, care and screen objects of the main scene and wires their references to each other.
/// </summary>
/// <remarks>
/// The scene wakes its objects in tree order: the companion (with the conversation) before the canvas (with the
/// screen manager and the screens) before the energy keeper, which is a root of its own made here last. The
/// screen manager claims its slot when it starts, so the energy keeper, starting after it, finds the bars it
/// fills; the conversation only reaches the screens once a question is asked.
/// </remarks>
public static partial class MainSceneWiring
{
    public const string CompanionName = "Whisk";

    public static void Build(Scene scene, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);

        var companion = scene.Find(CompanionName)
            ?? throw new InvalidOperationException($"The main scene has no companion object '{CompanionName}'.");
        BuildConversation(companion);

        var ui = ScreensLayout.Build(canvas);
        var voiceInput = canvas.AddComponent<SampleSpeechToText>();
        if (ui.responseHandler is { } answerScreen)
        {
            voiceInput.inputTextResponse = AnswerScreenLayout.FollowUpField(answerScreen);
        }

        // Each part of the main flow lays out and wires its own screens; see the MainSceneWiring.*.cs files.
        // The voice input comes after the main screen: it holds the mic and fills the field that screen lays out.
        var context = new MainSceneContext(scene, canvas, companion, ui, voiceInput);
        BuildMainFlow(context);
        BuildMainScreen(context);
        BuildVoiceInput(context);
        BuildOnboarding(context);
        BuildTouch(context);
        BuildTutorial(context);

        CareObjects.Build(scene);
    }

    /// <summary>The companion's voice and conversation: its speech output, the mouth following it, the animator.</summary>
    private static void BuildConversation(SceneObject companion)
    {
        var source = companion.AddComponent<AudioSource>();
        var lipSync = companion.AddComponent<LipSync>();
        lipSync.Source = source;

        var animator = companion.AddComponent<Animator>();
        animator.Controller = CompanionAnimatorController.Create();
        var rig = companion.AddComponent<CompanionRig>();
        rig.Animator = animator;
        rig.LipSync = lipSync;
        var props = companion.AddComponent<AnimationHandler>();
        props.animator = animator;
        CompanionLayout.Wire(props, companion);

        var bots = companion.AddComponent<Bots>();
        bots.SourceA = source;

        var chat = companion.AddComponent<chatManager>();
        chat.bot = bots;
        chat.animator = animator;
    }
}
