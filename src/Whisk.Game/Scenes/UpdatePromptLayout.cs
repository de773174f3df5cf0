using System.Numerics;
using Whisk.Game.Screens;
using Whisk.Game.Services.Consent;
using Whisk.Game.Services.Startup;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>The forced-update prompt on a canvas of its own, above the screens and the consent form.</summary>
public static class UpdatePromptLayout
{
    public const string RootName = "UpdateCanvas";
    public const string PromptName = "UpdatePrompt";
    public const string UpdateButtonName = "UpdateButton";
    public const string ExitButtonName = "ExitButton";
    public const string Title = "Time to update";
    public const string Message = "A new version of Whisk is out. Please update to keep playing with Mira.";

    public static SceneShifting Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject(RootName, scene);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = ConsentFormLayout.SortOrder + 100;
        var shifting = root.AddComponent<SceneShifting>();

        var prompt = ScreenStyle.FullScreen(root, PromptName);
        ScreenStyle.Fill(prompt, ScreenStyle.Dim.WithAlpha(0.7f));
        var card = ScreenStyle.Element(prompt, "Card", ScreenStyle.Center, Vector2.Zero, new Vector2(936f, 820f));
        ScreenStyle.Card(card).Color = Color.White;

        var badge = ScreenStyle.Element(card, "Portrait", ScreenStyle.TopCenter, new Vector2(0f, -48f), new Vector2(200f, 200f));
        ScreenStyle.Fill(badge, Color.FromHex("#FBE3CF"), "circle").RaycastTarget = false;
        var face = new SceneObject("Mira", badge);
        face.AddComponent<RectTransform>().Stretch(16f, 16f, 14f, 6f);
        var image = ScreenStyle.Fill(face, Color.White, "mira_portrait");
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var title = ScreenStyle.Label(card, "Title", Title, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        title.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -272f), new Vector2(840f, 100f));
        var message = ScreenStyle.Label(card, "Message", Message, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        message.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -400f), new Vector2(816f, 200f));
        message.LineSpacing = 1.15f;

        var size = new Vector2(396f, 120f);
        var update = ScreenStyle.PillButton(card, UpdateButtonName, "Update", ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(-216f, 64f), size);
        update.OnClick.AddListener(shifting.OpenAppStoreForUpdate);
        var exit = ScreenStyle.PillButton(card, ExitButtonName, "Exit", ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(216f, 64f), size);
        exit.OnClick.AddListener(shifting.ExitGame);

        shifting.updatePromptUI = prompt;
        prompt.SetActive(false);
        return shifting;
    }
}
