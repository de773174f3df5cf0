/*
 * Plays the chat input line by key and click, and judges the result by the requests that reached
 * the proxy, the bubbles in the column and the text left in the field. Each test first runs
 * OpenAndGreet, whose opening request is already one of those counted afterwards. A message that
 * is sent clears the field, while one that is not sent stays there unchanged.
 */
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>The chat screen's input line, played with the keyboard and the pointer.</summary>
public sealed class ChatSenderTests
{
    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.KeypadEnter)]
    public void OnePressSendsOnceAndClearsTheField(Key enter)
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();

        chat.Host.Type(ChatScreenGame.Field, "What do you dream about?");
        chat.Host.PressKey(enter);
        chat.Game.Settle();
        chat.Host.RunFor(0.3);

        // The opening request plus this message; a press handled twice would make three.
        Assert.Equal(2, chat.Game.Proxy.Requests.Count);
        Assert.Single(chat.Bubbles(), b => b == "What do you dream about?");
        Assert.Equal(string.Empty, chat.FieldInput.Text);
    }

    [Fact]
    public void ReturnAwayFromTheFieldAndTheSendButtonSendToo()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();

        chat.Host.Type(ChatScreenGame.Field, "first");
        // The click takes the focus from the field, so the Return that follows has to submit the
        // text without it.
        chat.Host.Click(ChatScreenGame.Mobile + "/ChatView");
        chat.Host.PressKey(Key.Return);
        chat.Game.Settle();
        chat.Host.Type(ChatScreenGame.Field, "second");
        chat.Host.Click(ChatScreenGame.Send);
        chat.Game.Settle();
        chat.Host.RunFor(0.3);

        Assert.Equal(3, chat.Game.Proxy.Requests.Count);
        Assert.Contains("first", chat.Bubbles());
        Assert.Contains("second", chat.Bubbles());
    }

    /// <summary>
    /// The rows cover Return on spaces only, Escape, and a click elsewhere, in that order;
    /// pressReturn is tested first, so escape counts only when it is false.
    /// </summary>
    [Theory]
    [InlineData("   ", true, false)]
    [InlineData("kept when Escape ends the typing", false, true)]
    [InlineData("kept when a click elsewhere ends it", false, false)]
    public void NothingIsSentWithoutAReturnOrWithOnlySpaces(string typed, bool pressReturn, bool escape)
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var bubbles = chat.Bubbles().Count;

        chat.Host.Type(ChatScreenGame.Field, typed);
        if (pressReturn)
        {
            chat.Host.PressKey(Key.Return);
        }
        else if (escape)
        {
            chat.Host.PressKey(Key.Escape);
        }
        else
        {
            chat.Host.Click(ChatScreenGame.Mobile + "/ChatView");
        }

        chat.Host.RunFor(0.5);

        // The single request is the opening one from OpenAndGreet.
        Assert.Single(chat.Game.Proxy.Requests);
        Assert.Equal(bubbles, chat.Bubbles().Count);
        // The text is kept exactly as typed, even the three spaces, though the field has lost its
        // focus.
        Assert.Equal(typed, chat.FieldInput.Text);
        Assert.False(chat.FieldInput.IsFocused);
        // Escape ends only the typing and must not close the chat screen as well.
        Assert.True(ChatScreenGame.Visible(chat.ChatScreenObject));
    }
}
