using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// One bubble of the chat column: its text, its avatar, and the size it takes. The bubble is as wide as its text
/// up to <see cref="maxTextWidth"/>, then the text wraps and the bubble grows downwards; the row tells the column
/// how tall it is, so the bubbles stack without overlapping.
/// </summary>
public sealed class Message : Component
{
    public Text? content;

    public Image? avatarUsers;

    /// <summary>Mira's picture, shown beside every bubble that is not the player's.</summary>
    public string avatarAssistant = "mira_portrait";

    /// <summary>The pictures offered in the onboarding, in the order they were offered.</summary>
    public string[] avatarList = [];

    /// <summary>The coloured shape around the text.</summary>
    public RectTransform? bubble;

    public float maxTextWidth = 640f;

    public Vector2 padding = new(36f, 24f);

    /// <summary>The smallest height of a row: the avatar's.</summary>
    public float minRowHeight = 96f;

    public void SetContent(string text)
    {
        if (content is null)
        {
            return;
        }

        // Replies can arrive with spaces or line breaks around them (the failure text starts with one); the
        // bubble shows the words without a gap, while the conversation keeps the text as it came.
        content.Content = (text ?? string.Empty).Trim();
        Fit();
    }

    public void SetAvatar(string role)
    {
        if (avatarUsers is null)
        {
            return;
        }

        avatarUsers.SpriteName = role == "user" ? UserAvatar() : avatarAssistant;
    }

    /// <summary>The player's picture; an index the list does not have (an old or edited save) shows the first one.</summary>
    private string UserAvatar()
    {
        if (avatarList.Length == 0)
        {
            return avatarAssistant;
        }

        var index = Conversation.Constant.userAvatar;
        return index >= 0 && index < avatarList.Length ? avatarList[index] : avatarList[0];
    }

    private void Fit()
    {
        if (content is null || bubble is null)
        {
            return;
        }

        // An empty bubble (a reply about to stream in) still shows as a small pill rather than vanishing.
        var width = Math.Clamp(content.PreferredWidth, content.FontSize, maxTextWidth);
        var height = MathF.Max(content.PreferredSize(width).Y, content.LineHeight);
        var size = new Vector2(width + (2f * padding.X), height + (2f * padding.Y));
        bubble.SetSize(size);
        if (SceneObject.GetComponent<LayoutElement>() is { } row)
        {
            row.PreferredHeight = MathF.Max(minRowHeight, size.Y);
            row.MinHeight = row.PreferredHeight;
        }

        Engine.Ui.MarkLayoutDirty();
    }
}
