using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.ChatScreen;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;

namespace Whisk.Desktop.Tests.Screens;

[Collection(RenderingWindowCollection.Name)]
public sealed class ChatScreenShotTests(RenderingWindowFixture window)
{
    private static readonly Color UserBlue = Pixels.Hex(0x6C9BF2);
    private static readonly Color White = Pixels.Hex(0xFFFFFF);
    private static readonly Color Ink = Pixels.Hex(0x3B2F2F);

    [DisplayFact]
    public void BubblesAreDrawnOnTheirSidesInTheirColoursWithTheirText() => window.Run(() =>
    {
        // No proxy is configured here, so the opening request ends at once in the failure text.
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        Constant.name = "Sam";
        UIManager.instance!.CloseAllOpenPanels();
        UIManager.instance.EnableChatScreen();
        session.Host.RunFor(2.5);
        var screen = session.Host.Get("Canvas/" + ScreensLayout.ChatName);
        var frame = screen.GetComponent<GUIChatController>()!.frameChat!;
        var mine = frame.AddChatMessage("Do you like watercolours? I paint the sea in the morning light.", "user");
        var hers = frame.AddChatMessage("I love them! What colours do you use for the sea at dawn, Sam?", "assistant");
        session.Host.RunFor(0.5);

        var image = session.Canvas();
        var path = Path.Combine(Path.GetTempPath(), "whisk-chat-bubbles.png");
        Raylib.ExportImage(image, path);
        try
        {
            var column = Rect(frame.SceneObject);
            var user = Rect(mine.bubble!.SceneObject);
            var mira = Rect(hers.bubble!.SceneObject);
            Assert.True(column.X + column.W - (user.X + user.W) < 200, $"the player's bubble should sit on the right (see {path})");
            Assert.True(mira.X - column.X < 200, $"Mira's bubble should sit on the left (see {path})");
            Assert.True(mira.Y > user.Y + user.H, $"the newer bubble should be below the older (see {path})");

            var blue = 1f - Pixels.ShareUnlike(image, user.X + 8, user.Y + 8, user.W - 16, user.H - 16, UserBlue, 30);
            Assert.True(blue > 0.6f, $"the player's bubble should be blue, {blue:P0} is (see {path})");
            var white = 1f - Pixels.ShareUnlike(image, mira.X + 8, mira.Y + 8, mira.W - 16, mira.H - 16, White, 30);
            Assert.True(white > 0.6f, $"Mira's bubble should be white, {white:P0} is (see {path})");
            var ink = 1f - Pixels.ShareUnlike(image, mira.X + 8, mira.Y + 8, mira.W - 16, mira.H - 16, Ink, 80);
            Assert.True(ink > 0.02f, $"Mira's bubble should carry dark text, {ink:P1} is ink (see {path})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.Empty(session.Host.Exceptions);
    });

    private static (int X, int Y, int W, int H) Rect(SceneObject element)
    {
        var r = Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(element).ScreenRect;
        return ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }
}
