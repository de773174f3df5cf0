/*
 * Checks the answer-length and typing settings: option texts parse to a token count, a chosen
 * option lands in Constant.numberOfToken, and the follow-up send button tracks its field. All but
 * the parsing cases run in a VoiceGame, whose start resets the shared Constant values, and dispose
 * it at the end.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Conversation.Voice;

public sealed class VoiceSettingsTests
{
    /// <summary>
    /// Text with no readable number gives 0 instead of throwing, as does 99999999999, which is too
    /// large for an int.
    /// </summary>
    [Theory]
    [InlineData("150 Tokens", 150)]
    [InlineData("300", 300)]
    [InlineData("100 Tokens Tokens", 100)]
    [InlineData(" Tokens", 0)]
    [InlineData("many Tokens", 0)]
    [InlineData("99999999999 Tokens", 0)]
    [InlineData("", 0)]
    public void OptionTextsReadAsTheirNumber(string text, int expected) => Assert.Equal(expected, text.ToInt());

    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, 300)]
    public void ChosenAnswerLengthIsStored(int option, int tokens)
    {
        using var game = VoiceGame.Start();
        var dropdown = AddDropdown(game);

        Assert.Equal(["100 Tokens", "150 Tokens", "200 Tokens", "300 Tokens"], dropdown.Options);
        Assert.Equal(150, Constant.numberOfToken);

        // Another option is picked first, so the assignment that counts is a change of value
        // whatever the dropdown started on; option 3 goes 0 then 3.
        dropdown.Value = option == 0 ? 1 : 0;
        dropdown.Value = option;

        Assert.Equal(tokens, Constant.numberOfToken);
    }

    [Fact]
    public void OptionThatDoesNotParseStoresZero()
    {
        using var game = VoiceGame.Start();
        var dropdown = AddDropdown(game);
        // The text is swapped after the component has set up its options, so the parse at
        // selection time is what yields 0.
        dropdown.Options[2] = "lots";

        dropdown.Value = 2;

        Assert.Equal(0, Constant.numberOfToken);
    }

    [Fact]
    public void FollowUpSendButtonFollowsItsField()
    {
        using var game = VoiceGame.Start();
        game.Ui.CloseAllOpenPanels();
        game.Ui.responseScreenEnable();
        game.Ui.responseHandler!.TypeBtnListner();
        game.Host.RunFor(1.2);
        var field = game.Voice.inputTextResponse!;
        var send = game.Ui.responseHandler.sendButtonUI!.Find(AnswerScreenLayout.SendButtonName)!.GetComponent<Button>()!;

        Assert.False(send.Interactable);

        game.Host.Type(field.SceneObject.Path, "And dogs?");
        Assert.True(send.Interactable);

        field.Text = string.Empty;
        // Clearing the text directly, unlike Type, is followed by one frame before the button is
        // read.
        game.Host.Step();
        Assert.False(send.Interactable);
    }

    private static Dropdown AddDropdown(VoiceGame game)
    {
        var holder = new SceneObject("AnswerLength", game.Host.Get("Canvas"));
        holder.AddComponent<RectTransform>();
        var dropdown = holder.AddComponent<Dropdown>();
        holder.AddComponent<TokenSelectionDropDown>().dropdown = dropdown;
        game.Host.Step();
        return dropdown;
    }
}
