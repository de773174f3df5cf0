using System.Numerics;
using Whisk.Game.ChatModes;
using Whisk.Game.ChatScreen;
using Whisk.Game.Conversation;
using Whisk.Game.Proximity;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>
/// Builds the garden: a lawn with flower beds seen from above the gate, the player's own figure, and the
/// companions who live there, each with her own way of talking and her own bubble. Whoever stands inside the
/// player's earshot hears what the player says and answers at once.
/// </summary>
public static class GardenScene
{
    public const string Name = "Garden";
    public const string GroundName = "Garden";
    public const string PlayerName = "Player";
    public const string BubbleName = "Bubble";
    public const string CanvasName = "Canvas";
    public const string HomeButtonPath = CanvasName + "/Hud/HomeButton";
    public const string TalkButtonPath = CanvasName + "/Hud/TalkButton";
    public const string ChatPanelPath = CanvasName + "/ChatPanel";
    public const string FieldPath = ChatPanelPath + "/Field";
    public const string SendButtonPath = ChatPanelPath + "/SendButton";
    public const string BubblesPath = CanvasName + "/Bubbles";

    /// <summary>How far the player is heard, in world units (a companion is about 1.1 tall).</summary>
    public const float EarshotRadius = 1.7f;

    public const float WalkSpeed = 2.4f;

    public static readonly Vector3 PlayerStart = new(-0.25f, 0f, -0.1f);

    // Above the gate, looking down the lawn: near figures low on the screen, far ones higher up.
    internal static readonly Vector3 CameraPosition = new(0f, 3.4f, 5.6f);
    internal const float CameraPitchDegrees = -18f;
    internal const float CameraFieldOfView = 52f;

    public static IReadOnlyList<GardenCompanion> Companions { get; } =
    [
        new("Pip", FigureKind.Bunny, new Vector3(-1.0f, 0f, -0.7f), Color.FromHex("#8FC7FF"), Color.FromHex("#FFB3C8"), Color.FromHex("#4E8FD6"),
            "You are Pip, a cheerful sky-blue bunny who lives in the garden. You love carrots, hopping races and silly jokes. Answer in one or two short, playful sentences."),
        new("Clover", FigureKind.Cat, new Vector3(1.15f, 0f, -0.9f), Color.FromHex("#9FE3B8"), Color.FromHex("#FFF4C2"), Color.FromHex("#3FA56A"),
            "You are Clover, a curious mint-green cat who naps under the apple tree and watches the clouds. Answer in one or two short, dreamy sentences."),
        new("Bramble", FigureKind.Bear, new Vector3(0.55f, 0f, -1.8f), Color.FromHex("#E0A96D"), Color.FromHex("#FFE3C2"), Color.FromHex("#C47A35"),
            "You are Bramble, a calm honey-coloured bear who tends the flower beds and knows every plant by name. Answer in one or two short, gentle sentences."),
    ];

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The router first: the player's figure looks for it when it wakes. A router the main scene left running
        // is kept as it is.
        ChatRouter.Ensure(scene, EChatMode.Global);
        new SceneObject(GroundName, scene).AddComponent<GardenGround>();
        BuildCamera(scene);

        var canvasObject = new SceneObject(CanvasName, scene);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var bubbles = ScreenStyle.FullScreen(canvasObject, "Bubbles");
        var layer = bubbles.AddComponent<BubbleLayer>();

        foreach (var companion in Companions)
        {
            BuildCompanion(scene, bubbles, companion);
        }

        BuildPlayer(scene, bubbles);
        GardenLayout.Build(canvasObject, layer);
    }

    private static void BuildCamera(Scene scene) => SceneCamera.Add(scene, CameraPosition, CameraPitchDegrees, CameraFieldOfView);

    private static void BuildCompanion(Scene scene, SceneObject bubbles, GardenCompanion companion)
    {
        var figure = new SceneObject(companion.Name, scene) { LocalPosition = companion.Position };
        var look = figure.AddComponent<GardenFigure>();
        look.displayName = companion.Name;
        look.kind = companion.Kind;
        look.bodyColour = companion.Body;
        look.accentColour = companion.Accent;
        var body = figure.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.5f, 0f);
        body.Size = new Vector3(0.7f, 1f, 0.6f);

        var bark = BuildBubble(figure, bubbles, companion.Name, companion.Tag);
        look.bark = bark;
        var controller = figure.AddComponent<NpcChatController>();
        controller.chatStorage = new AIChatStorage
        {
            maxTokens = 80,
            trains = [new AIMessage("system", companion.Persona)],
        };
        controller.barkController = bark;
    }

    private static AIChatPlayer BuildPlayer(Scene scene, SceneObject bubbles)
    {
        var figure = new SceneObject(PlayerName, scene) { LocalPosition = PlayerStart };
        var look = figure.AddComponent<GardenFigure>();
        look.displayName = string.IsNullOrWhiteSpace(Constant.name) ? "You" : Constant.name;
        look.kind = FigureKind.Player;
        look.avatar = Constant.userAvatar;
        figure.AddComponent<CharacterMovement>().speed = WalkSpeed;
        figure.AddComponent<GardenBounds>();
        var sensor = figure.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Center = new Vector3(0f, 0.5f, 0f);
        sensor.Radius = EarshotRadius;

        look.bark = BuildBubble(figure, bubbles, look.displayName, ScreenStyle.Secondary);
        var player = figure.AddComponent<AIChatPlayer>();
        player.collider = sensor;
        player.barkController = look.bark;
        return player;
    }

    /// <summary>
    /// The figure's bubble: a point over its head that always faces the camera, and the card on the canvas that
    /// sits over that point, with the speaker's name on it.
    /// </summary>
    private static BarkController BuildBubble(SceneObject figure, SceneObject bubbles, string speaker, Color colour)
    {
        var anchor = new SceneObject(BubbleName, figure) { LocalPosition = new Vector3(0f, 1.25f, 0f) };
        anchor.AddComponent<CameraFacing>();
        var bark = anchor.AddComponent<BarkController>();

        var tag = GardenLayout.NameTag(bubbles, figure.Name + "Name", speaker, colour);
        var tagAnchor = tag.AddComponent<WorldAnchor>();
        tagAnchor.target = anchor;

        var box = GardenLayout.BubbleCard(bubbles, figure.Name + "Bubble", colour, out var text);
        var boxAnchor = box.AddComponent<WorldAnchor>();
        boxAnchor.target = anchor;
        boxAnchor.offset = new Vector2(0f, 78f);
        boxAnchor.makesRoom = true;
        bark.barkBox = box;
        bark.barkContent = text;
        return bark;
    }
}
