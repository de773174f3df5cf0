using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// The column of bubbles. New bubbles and typing indicators are made from the templates as its last children,
/// so the newest is always at the bottom; bubbles are kept for the whole run.
/// </summary>
public sealed class Frame : Component
{
    public Func<SceneObject, SceneObject>? userBubbleTemplate;

    public Func<SceneObject, SceneObject>? assistantBubbleTemplate;

    public Func<SceneObject, SceneObject>? typingAnimation;

    public List<SceneObject> intantiated = [];

    public SceneObject? typingAnimator;

    public SceneObject? newtypingAnimator;

    public Message AddChatMessage(string content, string role)
    {
        var template = role == "user" ? userBubbleTemplate : assistantBubbleTemplate;
        if (template is null)
        {
            throw new InvalidOperationException($"{this} has no bubble template for '{role}'.");
        }

        SceneObject made;
        if (role == "user")
        {
            ResetPosition();
            made = template(SceneObject);

            // The indicator follows the player's bubble until the reply takes its place.
            AddTypingAnimationMessage();
        }
        else
        {
            DeleteAnimationMessage();
            ResetPosition();
            made = template(SceneObject);
        }

        intantiated.Add(made);
        var message = made.GetComponent<Message>() ?? made.AddComponent<Message>();
        message.SetContent(content);
        message.SetAvatar(role);
        return message;
    }

    public void AddTypingAnimationMessage()
    {
        if (typingAnimation is null)
        {
            return;
        }

        DeleteAnimationMessage();
        typingAnimator = typingAnimation(SceneObject);
    }

    public void DeleteAnimationMessage()
    {
        if (typingAnimation is null || typingAnimator is null)
        {
            return;
        }

        Remove(typingAnimator);
        typingAnimator = null;
    }

    public void AddNewTypingAnimationMessage()
    {
        if (typingAnimation is null)
        {
            return;
        }

        newtypingAnimator = typingAnimation(SceneObject);
    }

    public void DeleteNewAnimationMessage()
    {
        if (newtypingAnimator is null)
        {
            return;
        }

        Remove(newtypingAnimator);
        newtypingAnimator = null;
    }

    private static void Remove(SceneObject indicator)
    {
        // Hidden at once, so the column is measured without it in this very frame; destroyed at the frame's end.
        indicator.SetActive(false);
        indicator.Destroy();
    }

    private void ResetPosition()
    {
        if (SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }
}
