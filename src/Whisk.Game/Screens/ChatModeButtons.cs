using System.Numerics;
using Whisk.Game.ChatModes;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The two mode buttons in the chat screen's header: talking with Mira here, or walking out to the garden to
/// talk with the companions there. Each is green while its mode is the one in use and grey otherwise.
/// </summary>
internal static class ChatModeButtons
{
    public const string ChatModeName = "ChatModeButton";
    public const string GardenModeName = "GardenModeButton";

    private static readonly Vector2 Size = new(150f, 60f);

    /// <summary>Adds the buttons; <paramref name="toGarden"/> runs when the garden one is pressed.</summary>
    public static void Build(SceneObject header, Action toGarden)
    {
        ArgumentNullException.ThrowIfNull(toGarden);
        Mode(header, ChatModeName, "Chat", EChatMode.AI, new Vector2(-235f, 34f), ButtonChatMode.Active);
        var garden = Mode(header, GardenModeName, "Garden", EChatMode.Global, new Vector2(-235f, -34f), ButtonChatMode.Inactive);
        garden.OnClick.AddListener(toGarden);
    }

    // The layout colours match the mode the router starts in, so the buttons are right before the first switch.
    private static Button Mode(SceneObject header, string name, string caption, EChatMode mode, Vector2 position, Color colour)
    {
        var o = ScreenStyle.Element(header, name, new Vector2(1f, 0.5f), position, Size);
        var pill = ScreenStyle.Fill(o, colour, "pill");
        pill.Shadow = true;
        pill.ShadowColor = ScreenStyle.PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = pill;
        ScreenStyle.Label(o, "Text", caption, ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        var choice = o.AddComponent<ButtonChatMode>();
        choice.chatMode = mode;
        choice.button = button;
        return button;
    }
}
