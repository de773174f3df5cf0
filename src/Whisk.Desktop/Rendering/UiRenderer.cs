using System.Numerics;
using Raylib_cs;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;
using Color = Raylib_cs.Color;
using Image = Whisk.Platform.Ui.Image;
using Text = Whisk.Platform.Ui.Text;
using UiRect = Whisk.Platform.Ui.Rect;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Draws the interface from the engine's draw list (canvases by sort order, children after parents, later
/// siblings on top, hidden objects left out, canvas-group alpha applied) in the 1080×1920 canvas's units, under
/// whatever transform takes them to the target's pixels. Controls
/// take the house look from their state: a button's image colour is its base, darker while pressed and grey
/// when it cannot be used. Open dropdown lists are drawn last so nothing covers them.
/// </summary>
internal sealed class UiRenderer
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<UiDrawItem> _onTop = [];
    private readonly List<TextLine> _lines = [];
    private readonly HashSet<SceneObject> _openLists = [];
    private readonly FontSet _fonts;
    private Rectangle? _clip;
    private float _targetScale = 1f;

    // Where the canvas's top-left corner sits in the framebuffer being drawn into: scissor rectangles are given
    // in the framebuffer's pixels, not through the drawing transform.
    private int _originX;
    private int _originY;

    // The frame's cover (see Prepare), the index of the panel that paints it, and while an item under it is
    // drawn, the core its big plain shapes are drawn around.
    private Rectangle _cover;
    private int _coverIndex = -1;
    private Rectangle? _bandAround;
    private readonly SpriteCache _sprites = new();

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Starts a frame of the window: portraits not shown for a while are let go.</summary>
    public void BeginFrame() => _sprites.BeginFrame();

    public void Unload() => _sprites.Unload();

    /// <summary>Whether what a large opaque panel covers is left undrawn (the default); off draws everything, to compare.</summary>
    public bool SkipCovered { get; set; } = true;

    private enum Role
    {
        Plain,
        SliderTrack,
        SliderFill,
        SliderKnob,
        ToggleBox,
        Checkmark,
        DropdownBox,
    }

    /// <summary>
    /// Takes the interface's draw list for this frame; <paramref name="targetScale"/> is the target's pixels per
    /// canvas unit and (<paramref name="originX"/>, <paramref name="originY"/>) the framebuffer pixel of the
    /// canvas's top-left corner, both of which the drawing transform applies to everything but the scissor
    /// rectangles. Returns the part of the canvas that an opaque panel of the interface paints over in the end
    /// (in canvas units), when there is one large enough to matter: nothing drawn under it there can show, the
    /// room included.
    /// </summary>
    public Rectangle? Prepare(Engine engine, float targetScale = 1f, int originX = 0, int originY = 0)
    {
        _targetScale = targetScale;
        _originX = originX;
        _originY = originY;
        engine.Ui.BuildDrawList(_items);
        CollectOpenLists();
        _coverIndex = -1;
        var best = 0f;
        for (var i = 0; SkipCovered && i < _items.Count; i++)
        {
            if (CoverOf(_items[i]) is { } core && core.Width * core.Height > best)
            {
                best = core.Width * core.Height;
                _cover = core;
                _coverIndex = i;
            }
        }

        // Portraits get their pictures made now, while no other target is being drawn into.
        foreach (var item in _items)
        {
            if (item.Graphic is Image { ImageType: not ImageType.Filled } image && SpriteCache.Caches(image.SpriteName))
            {
                _sprites.Want(image.SpriteName!, new SpriteArgs(ToScreen(item.WorldRect), ImageColor(item, image), image.CornerRadius * UniformScale(image), 1f), targetScale);
            }
        }

        return _coverIndex >= 0 ? _cover : null;
    }

    /// <summary>Draws the list <see cref="Prepare"/> took, under the same transform.</summary>
    public void Draw()
    {
        Shapes.PixelScale = _targetScale;
        try
        {
            _onTop.Clear();
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (_openLists.Count > 0 && IsUnder(item.Graphic.SceneObject, _openLists))
                {
                    _onTop.Add(item);
                    continue;
                }

                // Under the cover only what reaches past it is drawn.
                _bandAround = i < _coverIndex ? _cover : null;
                if (_bandAround is not { } core || !Hidden(item, core))
                {
                    DrawItem(item);
                }
            }

            _bandAround = null;
            foreach (var item in _onTop)
            {
                DrawItem(item);
            }

            SetClip(null);
        }
        finally
        {
            Shapes.PixelScale = 1f;
            _bandAround = null;
        }
    }

    /// <summary>What an item paints over for certain: the core of a large opaque plain panel that no mask cuts.</summary>
    private Rectangle? CoverOf(in UiDrawItem item)
    {
        if (item is not { Graphic: Image image, Clip: null } || image.TintSource is not null || image.ImageType == ImageType.Filled
            || item.Color.A < 1f || (_openLists.Count > 0 && IsUnder(image.SceneObject, _openLists)))
        {
            return null;
        }

        var rect = ToScreen(item.WorldRect);
        if (rect.Width * rect.Height < CoreArea || Palette.From(item.Color).A != 255 || OnDisabledButton(image)
            || (string.IsNullOrEmpty(image.SpriteName) && RoleOf(image) != Role.Plain))
        {
            return null;
        }

        return CoveredCore(image.SpriteName, rect, image.CornerRadius * UniformScale(image));
    }

    /// <summary>An image that lies wholly inside the cover, its shadow and outline with it.</summary>
    private static bool Hidden(in UiDrawItem item, Rectangle core)
    {
        if (item.Graphic is not Image)
        {
            return false;
        }

        var r = Shapes.Inset(ToScreen(item.WorldRect), -32f);
        return r.X >= core.X && r.Y >= core.Y && r.X + r.Width <= core.X + core.Width && r.Y + r.Height <= core.Y + core.Height;
    }

    /// <summary>
    /// The four bands around <paramref name="core"/> within <paramref name="outer"/>, in the target's whole
    /// pixels: the core is rounded inwards, so the bands and the core's inside tile the target without overlap.
    /// </summary>
    public static (int X0, int Y0, int X1, int Y1)[] Bands(Rectangle core, Rectangle outer, float k)
    {
        var (x0, y0) = ((int)MathF.Ceiling(core.X * k), (int)MathF.Ceiling(core.Y * k));
        var (x1, y1) = ((int)MathF.Floor((core.X + core.Width) * k), (int)MathF.Floor((core.Y + core.Height) * k));
        var (ox0, oy0) = ((int)MathF.Floor(outer.X * k) - 1, (int)MathF.Floor(outer.Y * k) - 1);
        var (ox1, oy1) = ((int)MathF.Ceiling((outer.X + outer.Width) * k) + 1, (int)MathF.Ceiling((outer.Y + outer.Height) * k) + 1);
        return
        [
            (ox0, oy0, ox1, y0),
            (ox0, y1, ox1, oy1),
            (ox0, y0, x0, y1),
            (x1, y0, ox1, y1),
        ];
    }

    /// <summary>The inside of <paramref name="core"/> in the target's whole pixels, rounded inwards as in <see cref="Bands"/>.</summary>
    public static (int X0, int Y0, int X1, int Y1) Inside(Rectangle core, float k) =>
        ((int)MathF.Ceiling(core.X * k), (int)MathF.Ceiling(core.Y * k), (int)MathF.Floor((core.X + core.Width) * k), (int)MathF.Floor((core.Y + core.Height) * k));

    private static Rectangle ToScreen(UiRect canvasRect)
    {
        var r = UiSystem.CanvasToScreen(canvasRect);
        return new Rectangle(r.X, r.Y, r.Width, r.Height);
    }

    private static bool IsUnder(SceneObject o, HashSet<SceneObject> roots)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (roots.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle? b)
    {
        if (b is not { } c)
        {
            return a;
        }

        var x0 = MathF.Max(a.X, c.X);
        var y0 = MathF.Max(a.Y, c.Y);
        var x1 = MathF.Min(a.X + a.Width, c.X + c.Width);
        var y1 = MathF.Min(a.Y + a.Height, c.Y + c.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static float UniformScale(Graphic g)
    {
        var s = g.RectTransform.WorldScale;
        return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static T? FindInParents<T>(SceneObject o, int depth)
        where T : class
    {
        var p = o.Parent;
        for (var i = 0; i < depth && p is not null; i++, p = p.Parent)
        {
            var found = p.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static Role RoleOf(Image image)
    {
        var o = image.SceneObject;
        if (o.GetComponent<Slider>() is { } ownSlider && ReferenceEquals(ownSlider.TargetGraphic, image))
        {
            return Role.SliderTrack;
        }

        if (o.GetComponent<Toggle>() is { } ownToggle && ReferenceEquals(ownToggle.TargetGraphic, image))
        {
            return Role.ToggleBox;
        }

        if (o.GetComponent<Dropdown>() is { } dropdown && ReferenceEquals(dropdown.TargetGraphic, image))
        {
            return Role.DropdownBox;
        }

        if (FindInParents<Slider>(o, 3) is { } slider)
        {
            if (slider.FillRect is { } fill && ReferenceEquals(fill.SceneObject, o))
            {
                return Role.SliderFill;
            }

            if (slider.HandleRect is { } handle && ReferenceEquals(handle.SceneObject, o))
            {
                return Role.SliderKnob;
            }
        }

        if (FindInParents<Toggle>(o, 3) is { } toggle && ReferenceEquals(toggle.Checkmark, image))
        {
            return Role.Checkmark;
        }

        return Role.Plain;
    }

    /// <summary>The house look for a control's own graphic; other graphics keep the colour the engine worked out.</summary>
    private static Color ResolveColor(in UiDrawItem item)
    {
        var g = item.Graphic;
        if (g.TintSource is not { IsDestroyed: false } selectable || selectable.Colors != ColorBlock.Default)
        {
            return Palette.From(item.Color);
        }

        var own = Palette.From(g.Color);
        var baseColor = Palette.Fade(own, item.Alpha);
        return selectable.CurrentState switch
        {
            SelectionState.Disabled => Palette.Fade(Palette.Disabled, own.A / 255f * item.Alpha),
            SelectionState.Pressed => Pressed(baseColor),
            SelectionState.Highlighted => Palette.Lighten(baseColor, 0.05f),
            _ => baseColor,
        };
    }

    private static Color Pressed(Color c)
    {
        var p = Palette.Primary;
        var isPrimary = Math.Abs(c.R - p.R) < 4 && Math.Abs(c.G - p.G) < 4 && Math.Abs(c.B - p.B) < 4;
        return isPrimary ? Palette.Fade(Palette.PrimaryPressed, c.A / 255f) : Palette.Darken(c, 0.1f);
    }

    /// <summary>True when the graphic sits on a button (or is one) that cannot be pressed right now.</summary>
    private static bool OnDisabledButton(Graphic g)
    {
        for (var o = g.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
            {
                return s is Button && s.Colors == ColorBlock.Default && s.CurrentState == SelectionState.Disabled;
            }
        }

        return false;
    }

    private static bool IsWhite(Color c) => c is { R: 255, G: 255, B: 255 };

    private void CollectOpenLists()
    {
        _openLists.Clear();
        foreach (var item in _items)
        {
            if (item.Graphic.SceneObject.GetComponent<Dropdown>() is { IsExpanded: true, ListObject: { } list })
            {
                _openLists.Add(list);
            }
        }
    }

    private void SetClip(Rectangle? clip)
    {
        if (SameClip(_clip, clip))
        {
            return;
        }

        if (_clip is not null)
        {
            Raylib.EndScissorMode();
        }

        _clip = clip;
        if (clip is { } c)
        {
            var k = _targetScale;
            var x = (int)MathF.Floor(c.X * k);
            var y = (int)MathF.Floor(c.Y * k);
            var w = Math.Max(0, (int)MathF.Ceiling((c.X + c.Width) * k) - x);
            var h = Math.Max(0, (int)MathF.Ceiling((c.Y + c.Height) * k) - y);
            Raylib.BeginScissorMode(x + _originX, y + _originY, w, h);
        }
    }

    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    private void DrawItem(in UiDrawItem item)
    {
        if (item.Color.A <= 0f && item.Graphic is not Text { CaretVisible: true })
        {
            return;
        }

        var clip = item.Clip is { } c ? ToScreen(c) : (Rectangle?)null;
        SetClip(clip);
        var rect = ToScreen(item.WorldRect);
        switch (item.Graphic)
        {
            case Image image:
                DrawImage(item, image, rect, clip);
                break;
            case Text text:
                DrawText(item, text, rect, clip);
                break;
        }
    }

    private void DrawImage(in UiDrawItem item, Image image, Rectangle rect, Rectangle? clip)
    {
        var scale = UniformScale(image);
        if (scale <= 0.001f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var color = ImageColor(item, image);
        var role = string.IsNullOrEmpty(image.SpriteName) ? RoleOf(image) : Role.Plain;
        var sprite = role switch
        {
            Role.SliderTrack or Role.SliderFill => "pill",
            Role.SliderKnob => "circle",
            _ => image.SpriteName,
        };
        var radius = role switch
        {
            Role.ToggleBox => MathF.Max(image.CornerRadius, 14f),
            Role.DropdownBox => MathF.Max(image.CornerRadius, 24f),
            _ => image.CornerRadius,
        } * scale;

        if (image.Shadow || role == Role.SliderKnob)
        {
            // Under a large opaque panel nearly all of the shadow is covered again at once; only its rim shows.
            var covered = SkipCovered && color.A == 255 && role == Role.Plain && image.ImageType != ImageType.Filled ? CoveredCore(sprite, rect, radius) : null;
            DrawShadow(image, sprite, rect, radius, scale, item.Alpha, covered, clip);
        }

        if (role == Role.Checkmark)
        {
            var p = new Pen(Shapes.Square(rect), color);
            p.Line(0.22f, 0.52f, 0.42f, 0.72f, 0.14f, Palette.White);
            p.Line(0.42f, 0.72f, 0.78f, 0.3f, 0.14f, Palette.White);
            return;
        }

        var filled = image.ImageType == ImageType.Filled && !SpriteLibrary.DrawsOwnFill(sprite);
        var fill = image.ImageType == ImageType.Filled || SpriteLibrary.DrawsOwnFill(sprite) ? image.FillAmount : 1f;
        var args = new SpriteArgs(rect, color, radius, fill);
        if (filled && fill <= 0f)
        {
            return;
        }

        if (filled && fill < 1f)
        {
            DrawFilled(image, sprite, args, clip);
        }
        else if (_bandAround is { } core && rect.Width * rect.Height >= CoreArea && IsPlainShape(sprite))
        {
            // A large shape under the cover, such as the dimming behind a screen, is only filled where it shows.
            foreach (var band in Bands(core, rect, _targetScale))
            {
                if (SetPixelClip(band, clip))
                {
                    SpriteLibrary.Draw(sprite, args);
                }
            }

            SetClip(clip);
        }
        else if (!SpriteCache.Caches(sprite) || !_sprites.TryDraw(sprite!, args, _targetScale))
        {
            SpriteLibrary.Draw(sprite, args);
        }

        if (image.Outline)
        {
            var outline = Palette.Fade(Palette.From(image.OutlineColor), item.Alpha);
            Shapes.RoundedRectOutline(rect, string.Equals(sprite, "circle", StringComparison.OrdinalIgnoreCase) ? MathF.Min(rect.Width, rect.Height) * 0.5f : ShapeRadius(sprite, rect, radius), image.OutlineWidth * scale, outline);
        }

        if (role == Role.DropdownBox && image.SceneObject.GetComponent<Dropdown>() is { } dropdown)
        {
            Chevron(rect, scale, dropdown.IsExpanded, Palette.Fade(Palette.TextSecondary, item.Alpha));
        }

        if (role == Role.SliderKnob)
        {
            Shapes.Ring(Shapes.Center(rect), MathF.Min(rect.Width, rect.Height) * 0.5f - (3f * scale), MathF.Min(rect.Width, rect.Height) * 0.5f, Palette.Fade(Palette.Hex(0x000000, 0x18), item.Alpha));
        }
    }

    private static Color ImageColor(in UiDrawItem item, Image image)
    {
        var color = ResolveColor(item);
        if (OnDisabledButton(image) && image.TintSource is null)
        {
            color = Palette.Fade(Palette.Lerp(color, Palette.DisabledText, 0.6f), color.A / 255f);
        }

        return color;
    }

    private static float ShapeRadius(string? sprite, Rectangle rect, float radius)
    {
        if (string.Equals(sprite, "pill", StringComparison.OrdinalIgnoreCase))
        {
            return MathF.Min(rect.Width, rect.Height) * 0.5f;
        }

        if (!string.IsNullOrEmpty(sprite) && radius <= 0f && (string.Equals(sprite, "panel", StringComparison.OrdinalIgnoreCase) || !SpriteLibrary.IsKnown(sprite)))
        {
            return SpriteLibrary.PanelRadius;
        }

        return radius;
    }

    /// <summary>Smallest core of a panel worth leaving out of its shadow, in canvas units squared.</summary>
    private const float CoreArea = 300f * 300f;

    /// <summary>
    /// The part of a plain rounded shape that it certainly paints over (its rectangle less the corner radius all
    /// round), when that is large enough to be worth leaving out of what is drawn under it; otherwise null.
    /// </summary>
    private static bool IsPlainShape(string? sprite) =>
        string.IsNullOrEmpty(sprite) || string.Equals(sprite, "panel", StringComparison.OrdinalIgnoreCase)
        || string.Equals(sprite, "pill", StringComparison.OrdinalIgnoreCase) || !SpriteLibrary.IsKnown(sprite);

    private static Rectangle? CoveredCore(string? sprite, Rectangle rect, float radius)
    {
        if (!IsPlainShape(sprite))
        {
            return null;
        }

        var core = Shapes.Inset(rect, ShapeRadius(sprite, rect, radius));
        return core.Width * core.Height >= CoreArea ? core : null;
    }

    private void DrawShadow(Image image, string? sprite, Rectangle rect, float radius, float scale, float alpha, Rectangle? covered, Rectangle? clip)
    {
        var offset = new Vector2(image.ShadowOffset.X, -image.ShadowOffset.Y) * scale;
        var color = Palette.Fade(Palette.From(image.ShadowColor), alpha);
        var r = Shapes.Offset(rect, offset);
        var round = string.Equals(sprite, "circle", StringComparison.OrdinalIgnoreCase);
        var shapeRadius = ShapeRadius(sprite, rect, radius);
        if (covered is not { } core)
        {
            ShadowLayers(r, round, shapeRadius, scale, color);
            return;
        }

        // The same layers, drawn only in the four bands around the core: what they would have put inside it is
        // painted over by the panel, so leaving it out changes no pixel and saves filling the panel three times.
        foreach (var band in Bands(core, Shapes.Inset(r, -6f * scale), _targetScale))
        {
            if (SetPixelClip(band, clip))
            {
                ShadowLayers(r, round, shapeRadius, scale, color);
            }
        }

        SetClip(clip);
    }

    private static void ShadowLayers(Rectangle r, bool round, float shapeRadius, float scale, Color color)
    {
        // Three widening layers soften the edge like a small blur.
        ReadOnlySpan<(float Grow, float Share)> layers = [(0f, 0.5f), (2.5f, 0.3f), (5f, 0.2f)];
        foreach (var (grow, share) in layers)
        {
            var g = grow * scale;
            var layer = new Rectangle(r.X - g, r.Y - g, r.Width + (2f * g), r.Height + (2f * g));
            var c = Palette.Fade(color, share * 1.6f);
            if (round)
            {
                Shapes.EllipseIn(layer, c);
            }
            else
            {
                Shapes.RoundedRect(layer, shapeRadius + g, c);
            }
        }
    }

    /// <summary>
    /// Scissors to a rectangle given in the target's whole pixels (within <paramref name="clip"/>, in canvas
    /// units); false when nothing of it is left to draw in.
    /// </summary>
    private bool SetPixelClip((int X0, int Y0, int X1, int Y1) band, Rectangle? clip)
    {
        var (x0, y0, x1, y1) = band;
        if (clip is { } c)
        {
            var k = _targetScale;
            x0 = Math.Max(x0, (int)MathF.Floor(c.X * k));
            y0 = Math.Max(y0, (int)MathF.Floor(c.Y * k));
            x1 = Math.Min(x1, (int)MathF.Ceiling((c.X + c.Width) * k));
            y1 = Math.Min(y1, (int)MathF.Ceiling((c.Y + c.Height) * k));
        }

        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }

        if (_clip is not null)
        {
            Raylib.EndScissorMode();
        }

        // Not a canvas rectangle: whatever clip comes next is set afresh.
        _clip = new Rectangle(float.NaN, float.NaN, 0f, 0f);
        Raylib.BeginScissorMode(x0 + _originX, y0 + _originY, x1 - x0, y1 - y0);
        return true;
    }

    private void DrawFilled(Image image, string? sprite, in SpriteArgs args, Rectangle? clip)
    {
        var r = args.Rect;
        var f = args.Fill;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * f;
                var part = image.FillOrigin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
                SetClip(Intersect(part, clip));
                SpriteLibrary.Draw(sprite, args);
                break;
            }

            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var part = image.FillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
                SetClip(Intersect(part, clip));
                SpriteLibrary.Draw(sprite, args);
                break;
            }

            default:
            {
                // Origins: bottom, right, top, left; raylib's angles grow clockwise from pointing right.
                var start = image.FillOrigin switch
                {
                    0 => 90f,
                    1 => 0f,
                    2 => 270f,
                    _ => 180f,
                };
                var sweep = 360f * f;
                var (from, to) = image.FillClockwise ? (start, start + sweep) : (start - sweep, start);
                var center = Shapes.Center(r);
                var round = string.Equals(sprite, "circle", StringComparison.OrdinalIgnoreCase);
                var grow = round ? 0.5f : 0.75f;
                SetClip(Intersect(r, clip));
                Shapes.EllipseSector(center, r.Width * grow, r.Height * grow, from, to, args.Tint);
                break;
            }
        }

        SetClip(clip);
    }

    private static void Chevron(Rectangle rect, float scale, bool up, Color color)
    {
        var size = MathF.Min(18f * scale, rect.Height * 0.25f);
        var c = new Vector2(rect.X + rect.Width - (rect.Height * 0.5f), rect.Y + (rect.Height * 0.5f));
        var dy = up ? size * 0.5f : -size * 0.5f;
        var thickness = MathF.Max(2f, 6f * scale);
        Shapes.Line(new Vector2(c.X - size, c.Y + dy), new Vector2(c.X, c.Y - dy), thickness, color);
        Shapes.Line(new Vector2(c.X, c.Y - dy), new Vector2(c.X + size, c.Y + dy), thickness, color);
    }

    private void DrawText(in UiDrawItem item, Text text, Rectangle rect, Rectangle? clip)
    {
        var scale = UniformScale(text);
        if (scale <= 0.001f)
        {
            return;
        }

        var plain = text.PlainText;
        var caret = text.CaretVisible;
        if (plain.Length == 0 && !caret)
        {
            return;
        }

        var baseColor = TextColor(item, text);
        var fontSize = text.FontSize * scale;
        var lineHeight = text.LineHeight * scale;
        _lines.Clear();
        text.GetLines(rect.Width / scale, _lines);
        if (_lines.Count == 0)
        {
            _lines.Add(new TextLine(0, 0, 0f));
        }

        var runs = text.Runs;
        var total = _lines.Count * lineHeight;
        var y = rect.Y + ((rect.Height - total) * text.Alignment.FractionFromTop());
        var hFraction = text.Alignment.HorizontalFraction();

        // A one-line field scrolls so the end of what is being typed stays in view.
        var shift = 0f;
        if (text.CaretOwner is { LineType: InputFieldLineType.SingleLine } && _lines.Count == 1)
        {
            var width = LineWidth(plain, runs, _lines[0], fontSize, text.Bold);
            if (width > rect.Width)
            {
                shift = rect.Width - width - (((rect.Width - width) * hFraction));
                SetClip(Intersect(rect, clip));
            }
        }

        var end = new Vector2(rect.X, y);
        foreach (var line in _lines)
        {
            var width = LineWidth(plain, runs, line, fontSize, text.Bold);
            var x = rect.X + ((rect.Width - width) * hFraction) + shift;
            end = new Vector2(DrawLine(plain, runs, line, new Vector2(x, y), fontSize, text.Bold, baseColor, item.Alpha), y);
            y += lineHeight;
        }

        if (caret)
        {
            var caretHeight = fontSize * 1.15f;
            var caretColor = IsWhite(baseColor) ? Palette.Primary : baseColor;
            Shapes.RoundedRect(new Rectangle(end.X + (2f * scale), end.Y + ((lineHeight - caretHeight) * 0.5f), MathF.Max(2f, 4f * scale), caretHeight), 2f * scale, Palette.Fade(caretColor, item.Alpha));
        }

        SetClip(clip);
    }

    /// <summary>
    /// A label's colour with the house defaults filled in: grey on a disabled button, the secondary colour for a
    /// field's hint, dark text in a light field, all only where the scene left the colour at its white default.
    /// </summary>
    private static Color TextColor(in UiDrawItem item, Text text)
    {
        var color = Palette.From(item.Color);
        if (OnDisabledButton(text))
        {
            return Palette.Fade(Palette.DisabledText, item.Color.A);
        }

        if (!IsWhite(color))
        {
            return color;
        }

        if (text.CaretOwner is { } owner)
        {
            return owner.TargetGraphic is { } box && Luma(box.Color) > 0.75f ? Palette.Fade(Palette.Text, item.Color.A) : color;
        }

        if (FindInParents<InputField>(text.SceneObject, 3) is { } field && ReferenceEquals(field.PlaceholderComponent, text))
        {
            return Palette.Fade(Palette.TextSecondary, item.Color.A);
        }

        return color;
    }

    private static float Luma(Whisk.Platform.Ui.Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private float LineWidth(string plain, IReadOnlyList<TextRun> runs, TextLine line, float fontSize, bool bold)
    {
        var width = 0f;
        foreach (var segment in new LineSegments(runs, line, bold))
        {
            width += _fonts.Face(segment.Bold).Measure(plain.AsSpan(segment.Start, segment.Length), fontSize);
        }

        return width;
    }

    private float DrawLine(string plain, IReadOnlyList<TextRun> runs, TextLine line, Vector2 at, float fontSize, bool bold, Color baseColor, float alpha)
    {
        var x = at.X;
        foreach (var segment in new LineSegments(runs, line, bold))
        {
            var color = segment.Color is { } rc ? Palette.Fade(Palette.From(rc), alpha) : baseColor;
            x = _fonts.Face(segment.Bold).Draw(plain.AsSpan(segment.Start, segment.Length), new Vector2(x, at.Y), fontSize, color);
        }

        return x;
    }
}
