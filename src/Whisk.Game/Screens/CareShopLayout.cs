using System.Numerics;
using Whisk.Game.Care;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The food and gift panels: a card at the bottom in the bar's place, under the companion's feet, with a title, a
/// line that says what the panel is for (or why nothing can be bought), a close button, and one tile per item with
/// its picture and a coin price. A gold rim round a tile marks what the coins can buy.
/// </summary>
internal static class CareShopLayout
{
    public const string ItemsName = "Items";
    public const string HintName = "Line";
    public const string PriceName = "Price";
    public const string OutlineName = "Outline";

    /// <summary>Tall enough for a row of tiles, short enough to stay under the companion's feet.</summary>
    public const float PanelHeight = 470f;

    private const float TilesTop = 168f;
    private const float TilesBottom = 32f;
    private const float Inset = 32f;
    private const float Rim = 8f;

    private static readonly Color TileColor = Color.FromHex("#FFF4EA");
    private static readonly Color RimColor = Color.FromHex("#FFD23F");

    /// <summary>Builds a hidden panel under <paramref name="screen"/> with a shop of type <typeparamref name="T"/> on it.</summary>
    public static T Build<T>(SceneObject screen, string name, string title, Action close, bool captions, Action<T, CareItem, Button, Text> bind)
        where T : CareShop, new()
    {
        var panel = ScreenStyle.Element(screen, name, ScreenStyle.BottomCenter, new Vector2(0f, ScreenStyle.Margin), new Vector2(ScreenStyle.FullWidth, PanelHeight));
        ScreenStyle.Card(panel);
        var shop = panel.AddComponent<T>();

        var heading = ScreenStyle.Label(panel, "Title", title, ScreenStyle.TitleSize - 16, ScreenStyle.Ink, bold: true, TextAnchor.UpperLeft);
        heading.RectTransform.Stretch(left: 48f, right: 180f, top: 36f, bottom: PanelHeight - 110f);
        shop.hint = ScreenStyle.Label(panel, HintName, string.Empty, ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperLeft);
        shop.hint.RectTransform.Stretch(left: 48f, right: 180f, top: 108f, bottom: PanelHeight - TilesTop);

        var closeButton = ScreenStyle.IconButton(panel, "CloseButton", "icon_close", ScreenStyle.Secondary, ScreenStyle.TopRight, new Vector2(-32f, -32f), 96f);
        closeButton.OnClick.AddListener(close);
        EscapeCloses.Press(panel, closeButton);

        var row = ScreenStyle.FullScreen(panel, ItemsName);
        row.GetRectTransform().Stretch(left: Inset, right: Inset, top: TilesTop, bottom: TilesBottom);
        var items = shop.Items;
        var gap = captions ? 24f : 12f;
        var width = (ScreenStyle.FullWidth - (2f * Inset) - (gap * (items.Count - 1))) / items.Count;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var slot = ScreenStyle.Element(row, ObjectName(item), ScreenStyle.TopLeft, new Vector2(i * (width + gap), 0f), new Vector2(width, PanelHeight - TilesTop - TilesBottom));
            Tile(shop, slot, item, captions, width, out var button, out var price);
            bind(shop, item, button, price);
        }

        panel.SetActive(false);
        return shop;
    }

    /// <summary>The item's name run together in capitals ("Ice cream" is "IceCream"), for its slot's object.</summary>
    public static string ObjectName(CareItem item) =>
        string.Concat(item.Name.Split([' ', '-'], StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    private static void Tile(CareShop shop, SceneObject slot, CareItem item, bool caption, float width, out Button button, out Text price)
    {
        var rim = ScreenStyle.FullScreen(slot, OutlineName);
        rim.GetRectTransform().Stretch(-Rim, -Rim, -Rim, -Rim);
        var outline = ScreenStyle.Fill(rim, RimColor, "panel", 30f);
        outline.RaycastTarget = false;
        outline.Enabled = false;
        shop.outlineImages.Add(outline);

        var tile = ScreenStyle.FullScreen(slot, "Button");
        var face = ScreenStyle.Fill(tile, TileColor, "panel", 24f);
        face.Shadow = true;
        face.ShadowColor = ScreenStyle.PanelShadow;
        button = tile.AddComponent<Button>();
        button.TargetGraphic = face;
        shop.disableButton.Add(button);

        var pictureSize = caption ? 150f : 112f;
        var picture = ScreenStyle.Element(tile, "Picture", ScreenStyle.TopCenter, new Vector2(0f, -22f), new Vector2(pictureSize, pictureSize));
        var image = ScreenStyle.Fill(picture, Color.White, item.Sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        if (caption)
        {
            var name = ScreenStyle.Label(tile, "Name", item.Name, ScreenStyle.CaptionSize - 4, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
            name.RectTransform.Stretch(left: 6f, right: 6f, top: 178f, bottom: 76f);
            name.RaycastTarget = false;
        }

        var pillWidth = MathF.Min(width - 16f, 150f);
        var pill = ScreenStyle.Element(tile, PriceName, ScreenStyle.BottomCenter, new Vector2(0f, 16f), new Vector2(pillWidth, 52f));
        ScreenStyle.Fill(pill, ScreenStyle.Primary, "pill").RaycastTarget = false;
        var coin = ScreenStyle.Element(pill, "Coin", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(40f, 40f));
        var coinImage = ScreenStyle.Fill(coin, Color.White, "icon_coin");
        coinImage.PreserveAspect = true;
        coinImage.RaycastTarget = false;
        price = ScreenStyle.Label(pill, "Text", item.Price().ToString(System.Globalization.CultureInfo.InvariantCulture), ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        price.RectTransform.Stretch(left: 44f, right: 8f);
        price.Wrap = false;
        price.RaycastTarget = false;
    }
}
