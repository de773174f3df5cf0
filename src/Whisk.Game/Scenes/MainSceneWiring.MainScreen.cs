using Whisk.Game.Screens;

namespace Whisk.Game.Scenes;

public static partial class MainSceneWiring
{
    /// <summary>The main screen: typed and suggested questions, side buttons, coin label.</summary>
    private static void BuildMainScreen(MainSceneContext context)
    {
        var ui = context.Ui;
        var handler = ui.mainScreenhandler
            ?? throw new InvalidOperationException("The main screen has no MainScreenhandler.");
        var screen = ui.mainScreen
            ?? throw new InvalidOperationException("The screen manager has no main screen.");

        var buttons = MainScreenLayout.Build(screen, handler, out var field);
        context.VoiceInput.inputText = field;
        ui.micButton ??= buttons.Mic.SceneObject.Parent;

        // Both shops put what is bought in the companion's paws.
        handler.eatableScreen?.GetComponent<EatableScreen>()?.animHandler = ui.animHandler;
        handler.giftScreen?.GetComponent<GiftScreen>()?.animHandler = ui.animHandler;

        // The interface lock holds these while an animation plays: the mic first and the send button seventh,
        // where the lock looks for them; the suggested-question notes with the rest.
        if (ui.buttonsAI.Count == 0)
        {
            ui.buttonsAI.AddRange([buttons.Mic, buttons.Dance, buttons.Wave, buttons.Selfie, buttons.Book, buttons.Ideas, buttons.Send, buttons.Food, buttons.Gift, buttons.Keyboard]);
            ui.buttonsAI.AddRange(buttons.Notes);
        }
    }
}
