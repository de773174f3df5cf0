using System.Numerics;
using Raylib_cs;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Draws one frame of the game: the room and the companion as the main camera sees them, then the interface on
/// top, letterboxed into the window. Layout and hit testing stay in the 1080×1920 reference canvas, but the
/// picture is drawn at the size the window shows it, straight into the window: on a software renderer every
/// pixel filled costs, so neither a full-size canvas scaled down nor a window-size picture copied over is paid
/// for. A capture of the canvas draws the same frame once more at the reference size into a picture of its
/// own, so screenshots and the gallery do not depend on the window.
/// </summary>
public sealed class FrameRenderer
{
    // OpenGL blend factors and equation for the canvas.
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    private readonly Engine _engine;
    private readonly SceneScan _scan = new();
    private readonly SceneKit _kit = new();
    private readonly RoomRenderer _room = new();
    private readonly CompanionRenderer _companion = new();
    private FontSet? _fonts;
    private UiRenderer? _ui;

    // The still room the window's frame starts from, and the reference-size picture made only when a capture
    // asks for it.
    private readonly CanvasTarget _window = new(ownPicture: false);
    private readonly CanvasTarget _full = new(ownPicture: true);
    private readonly Action _drawTranslucent;
    private Whisk.Platform.Physics.Camera? _translucentCamera;
    private bool _loaded;

    public FrameRenderer(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _drawTranslucent = DrawTranslucent;
    }

    /// <summary>Forces room 0 or 1 whatever the scene says (debugging, screenshots); null follows the scene.</summary>
    public static int? RoomOverride { get; set; }

    /// <summary>
    /// Where the room and its light come from when set; otherwise the scene's "Room0"/"Room1" and "DarkTint"
    /// objects decide.
    /// </summary>
    public IRoomInfo? RoomInfo { get; set; }

    /// <summary>Haptic shake: the whole picture moves by this many reference-canvas pixels (scaled with the window).</summary>
    public Vector2 ShakeOffset { get; set; }

    public bool IsLoaded => _loaded;

    /// <summary>
    /// Whether the parts of the room and the interface that a large opaque panel paints over are left undrawn
    /// (the default). Off draws every layer in full; the picture is the same either way.
    /// </summary>
    internal bool SkipCovered
    {
        get => _ui?.SkipCovered ?? true;
        set
        {
            if (_ui is not null)
            {
                _ui.SkipCovered = value;
            }
        }
    }

    /// <summary>Loads fonts, shapes and the canvas target, and gives the engine's layout the real font metrics. Call after InitWindow.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _fonts = FontSet.Load();
        _ui = new UiRenderer(_fonts);
        _kit.Load();
        _companion.Load();
        _engine.Ui.TextMeasurer = _fonts;
        _loaded = true;
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        if (!_loaded)
        {
            throw new InvalidOperationException("FrameRenderer.Load must run (after InitWindow) before Draw.");
        }

        _ui!.BeginFrame();
        var (scale, offset) = Letterbox.Compute(windowWidth, windowHeight);
        _window.Fit(scale);

        // Whole pixels, so the picture lands exactly as the capture draws it.
        var x = (int)MathF.Round(offset.X + (ShakeOffset.X * scale));
        var y = (int)MathF.Round(offset.Y + (ShakeOffset.Y * scale));
        DrawCanvas(_window, new Placement(x, y, Math.Max(1, windowWidth), Math.Max(1, windowHeight), (int)MathF.Round(offset.X), (int)MathF.Round(offset.Y)));
    }

    /// <summary>
    /// The room, the companion and the interface, laid out in canvas units, into <paramref name="target"/>'s own
    /// picture, or into the window at <paramref name="window"/> when that is given.
    /// </summary>
    private void DrawCanvas(CanvasTarget target, Placement? window)
    {
        _scan.Run(_engine);
        var room = RoomState.Resolve(_scan, RoomOverride, RoomInfo);
        var time = _engine.Time.UnscaledTime;

        var camera = _engine.Physics.MainCamera;
        if (camera is not null)
        {
            UpdateBackdrop(target, camera, room, window);
        }

        var (ox, oy) = window is { } at ? (at.X, at.Y) : (0, 0);

        // A screen whose opaque panel covers most of the canvas leaves only a rim of the room to be seen.
        var cover = _ui!.Prepare(_engine, target.Scale, ox, oy);
        if (window is null)
        {
            Raylib.BeginTextureMode(target.Canvas);
        }

        BeginCanvasBlending();
        var area = new Rectangle(ox, oy, target.Width, target.Height);
        if (window is null)
        {
            Raylib.ClearBackground(Background(room));
        }
        else
        {
            // Clearing the whole window also clears its depth buffer, which the world and the cover rely on.
            // The room's picture covers the canvas area; only without one is the wall colour put under it, and
            // under a cover the opaque panel paints what this would have.
            Raylib.ClearBackground(Letterbox.BarColor);
            if (camera is null)
            {
                Raylib.BeginScissorMode(ox, oy, target.Width, target.Height);
                Raylib.ClearBackground(Background(room));
                Raylib.EndScissorMode();
            }
        }

        if (camera is not null)
        {
            if (cover is { } core)
            {
                foreach (var (x0, y0, x1, y1) in UiRenderer.Bands(core, new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), target.Scale))
                {
                    if (x1 > x0 && y1 > y0)
                    {
                        Raylib.BeginScissorMode(x0 + ox, y0 + oy, x1 - x0, y1 - y0);
                        Blit(target.BackdropTexture, area, target);
                        Raylib.EndScissorMode();
                    }
                }

                var (i0, j0, i1, j1) = UiRenderer.Inside(core, target.Scale);
                OccludeWorld((i0 + ox, j0 + oy, i1 + ox, j1 + oy));
            }
            else
            {
                Blit(target.BackdropTexture, area, target);
            }

            DrawWorld(camera, room, time, target, window);
        }

        // The interface and the flat room are laid out on the reference canvas; one transform takes them to the
        // target's pixels, and the interface scales and moves its clipping rectangles to match.
        Rlgl.PushMatrix();
        Rlgl.Translatef(ox, oy, 0f);
        Rlgl.Scalef(target.Scale, target.Scale, 1f);
        if (camera is null)
        {
            RoomRenderer.Draw2D(room);
        }

        _ui.Draw();
        Rlgl.PopMatrix();
        if (window is { } placed)
        {
            DrawBars(placed, target);
        }

        Raylib.EndBlendMode();
        if (window is null)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Paints the window around the canvas area in the bar colour, last: whatever the room or the interface drew
    /// past the canvas's edges (a panel sliding in, the picture shaken aside) is hidden as a picture's edge would.
    /// </summary>
    private static void DrawBars(Placement at, CanvasTarget target)
    {
        var (x0, y0) = (at.X, at.Y);
        var (x1, y1) = (at.X + target.Width, at.Y + target.Height);
        var bar = Letterbox.BarColor;
        if (y0 > 0)
        {
            Raylib.DrawRectangle(0, 0, at.WindowWidth, y0, bar);
        }

        if (y1 < at.WindowHeight)
        {
            Raylib.DrawRectangle(0, y1, at.WindowWidth, at.WindowHeight - y1, bar);
        }

        if (x0 > 0)
        {
            Raylib.DrawRectangle(0, y0, x0, y1 - y0, bar);
        }

        if (x1 < at.WindowWidth)
        {
            Raylib.DrawRectangle(x1, y0, at.WindowWidth - x1, y1 - y0, bar);
        }

        Rlgl.DrawRenderBatchActive();
    }

    // Colours blend as usual but the canvas's own alpha stays opaque, so see-through panels do not punch holes
    // that darken the picture when it is blitted or captured.
    private static void BeginCanvasBlending()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Marks the covered part of the target as nearest in the depth buffer, without touching its colours, so
    /// the room and the companion behind the cover fail the depth test there instead of being shaded.
    /// </summary>
    private static void OccludeWorld((int X0, int Y0, int X1, int Y1) inside)
    {
        var (x0, y0, x1, y1) = inside;
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        // The 2D projection maps z = 0 to the near end of the depth range; a hair behind it stays inside the
        // clip volume.
        const float z = -1e-6f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(x0, y0, z);
        Rlgl.Vertex3f(x0, y1, z);
        Rlgl.Vertex3f(x1, y1, z);
        Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Copies a whole picture of <paramref name="target"/>'s size into <paramref name="area"/> as it is, without blending.</summary>
    private static void Blit(Texture2D texture, Rectangle area, CanvasTarget target)
    {
        // Render textures are stored bottom-up; a negative source height flips the picture upright.
        var source = new Rectangle(0, 0, target.Width, -target.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Redraws the still part of the room into its picture when the room, its light or the camera has changed.</summary>
    private void UpdateBackdrop(CanvasTarget target, Whisk.Platform.Physics.Camera camera, RoomState room, Placement? window)
    {
        var key = new BackdropKey(room, _scan.Garden, camera.Position, camera.Forward, camera.Up, camera.FieldOfView, camera.Near, camera.Far);
        if (target.BackdropKey == key)
        {
            return;
        }

        target.BackdropKey = key;
        if (window is { } frame && !target.HasBackdropTarget)
        {
            // The window's picture has no depth buffer of its own (one the size of the canvas area is as big again
            // as the picture, and is only needed for this): the room is drawn in the window, where the frame
            // about to be drawn covers it, and copied from there. Unshaken, so the whole area is in the window.
            var at = frame with { X = frame.RestX, Y = frame.RestY };
            Raylib.BeginScissorMode(at.X, at.Y, target.Width, target.Height);
            BeginCanvasBlending();
            Raylib.ClearBackground(Background(room));
            DrawBackdrop(camera, room, target, at);
            Raylib.EndBlendMode();
            Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            GlTexture.CopyFromWindow(target.BackdropTexture.Id, at.X, at.WindowHeight - (at.Y + target.Height), target.Width, target.Height);
            return;
        }

        Raylib.BeginTextureMode(target.BackdropTarget);
        BeginCanvasBlending();
        Raylib.ClearBackground(Background(room));
        DrawBackdrop(camera, room, target, null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void DrawBackdrop(Whisk.Platform.Physics.Camera camera, RoomState room, CanvasTarget target, Placement? window)
    {
        BeginWorld(camera, room, target, window);
        if (_scan.Garden)
        {
            GardenRenderer.DrawBackdrop(_kit);
        }
        else
        {
            _room.DrawBackdrop(_kit, room);
        }

        EndWorld(window);
    }

    private void BeginWorld(Whisk.Platform.Physics.Camera camera, RoomState room, CanvasTarget target, Placement? window)
    {
        var position = camera.Position;
        var view = new Camera3D
        {
            Position = position,
            Target = position + camera.Forward,
            Up = camera.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        // Same clip planes as the engine's camera, so what the player taps is what is drawn.
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        if (window is { } at)
        {
            // In the window the world is drawn into the canvas area only, with the canvas's shape: raylib would
            // take both from the whole window and stretch the room on a letterboxed one. GL counts rows from the
            // bottom. The projection is raylib's own, made for the canvas's aspect.
            Rlgl.Viewport(at.X, at.WindowHeight - (at.Y + target.Height), target.Width, target.Height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            var aspect = target.Width / (float)target.Height;
            var top = Rlgl.GetCullDistanceNear() * Math.Tan(camera.FieldOfView * 0.5 * (MathF.PI / 180f));
            var right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, Rlgl.GetCullDistanceNear(), Rlgl.GetCullDistanceFar());
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }

        _kit.BeginFrame(position, room);
    }

    /// <summary>Ends the world begun by <see cref="BeginWorld"/>, giving the window its whole viewport back.</summary>
    private static void EndWorld(Placement? window)
    {
        Raylib.EndMode3D();
        if (window is { } at)
        {
            Rlgl.Viewport(0, 0, at.WindowWidth, at.WindowHeight);
        }
    }

    private Raylib_cs.Color Background(RoomState room) =>
        _scan.Garden ? GardenRenderer.Sky : room.Index == 1 ? Palette.WallBedroom : Palette.WallLiving;

    /// <summary>Where in the window a frame is drawn: the canvas's top-left corner, and the window's size.</summary>
    /// <param name="RestX">Where the canvas's left edge is without the haptic shake.</param>
    /// <param name="RestY">Where its top edge is without the shake.</param>
    private readonly record struct Placement(int X, int Y, int WindowWidth, int WindowHeight, int RestX, int RestY);

    private readonly record struct BackdropKey(RoomState Room, bool Garden, Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);

    /// <summary>
    /// The still room, and for a capture the canvas picture itself, at one scale of the reference canvas. The
    /// still room is kept at the canvas's size, so it is copied pixel for pixel. The window's target has no
    /// picture of its own: its frame is drawn into the window.
    /// </summary>
    private sealed class CanvasTarget(bool ownPicture)
    {
        public RenderTexture2D Canvas;
        public BackdropKey? BackdropKey;

        /// <summary>The still room drawn into directly; none in the window, whose still room is copied from the window.</summary>
        public RenderTexture2D BackdropTarget { get; private set; }

        public Texture2D BackdropTexture { get; private set; }

        public bool HasBackdropTarget => BackdropTarget.Id != 0;

        public float Scale { get; private set; } = 1f;

        public int Width { get; private set; }

        public int Height { get; private set; }

        public bool IsLoaded => Width > 0;

        /// <summary>Makes the pictures the size of the canvas at <paramref name="scale"/>, remaking them only when that size changes.</summary>
        public void Fit(float scale)
        {
            var width = Math.Max(1, (int)MathF.Round(Letterbox.CanvasWidth * scale));
            var height = Math.Max(1, (int)MathF.Round(Letterbox.CanvasHeight * scale));
            if (width == Width && height == Height)
            {
                return;
            }

            Unload();
            if (ownPicture)
            {
                Canvas = Raylib.LoadRenderTexture(width, height);
            }

            if (ownPicture || !GlTexture.CanCopyFromWindow)
            {
                BackdropTarget = Raylib.LoadRenderTexture(width, height);
                BackdropTexture = BackdropTarget.Texture;
            }
            else
            {
                var blank = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
                BackdropTexture = Raylib.LoadTextureFromImage(blank);
                Raylib.UnloadImage(blank);
            }

            Width = width;
            Height = height;

            // The drawing is scaled by the size actually made, so the picture fills it edge to edge.
            Scale = width / (float)Letterbox.CanvasWidth;
        }

        public void Unload()
        {
            if (!IsLoaded)
            {
                return;
            }

            if (ownPicture)
            {
                Raylib.UnloadRenderTexture(Canvas);
            }

            if (HasBackdropTarget)
            {
                Raylib.UnloadRenderTexture(BackdropTarget);
                BackdropTarget = default;
            }
            else
            {
                Raylib.UnloadTexture(BackdropTexture);
            }

            BackdropTexture = default;
            BackdropKey = null;
            Width = 0;
            Height = 0;
        }
    }

    /// <summary>Writes the current frame's canvas (1080×1920, without bars or shake) as an image file; false before Load.</summary>
    public bool ExportCanvas(string path)
    {
        if (!_loaded)
        {
            return false;
        }

        var image = CaptureCanvas();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The current frame at the reference size (1080×1920), upright, as a CPU image the caller unloads. The
    /// frame is drawn again at full size for it; drawing reads the engine's state and changes none of it, so it
    /// is the same frame.
    /// </summary>
    internal Raylib_cs.Image CaptureCanvas()
    {
        _full.Fit(1f);
        DrawCanvas(_full, null);
        var image = Raylib.LoadImageFromTexture(_full.Canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        // Layout must not keep measuring with a font that is gone.
        _engine.Ui.TextMeasurer = ApproximateTextMeasurer.Instance;
        _window.Unload();
        _full.Unload();
        _kit.Unload();
        _companion.Unload();
        _ui?.Unload();
        _fonts?.Unload();
        _fonts = null;
        _ui = null;
        _loaded = false;
    }

    private void DrawWorld(Whisk.Platform.Physics.Camera camera, RoomState room, double time, CanvasTarget target, Placement? window)
    {
        var position = camera.Position;
        BeginWorld(camera, room, target, window);
        if (_scan.Garden)
        {
            _kit.SetLight(Vector3.One, true);
        }
        else
        {
            _room.DrawAnimated(_kit, room, time);
        }

        FigureRenderer.Draw(_kit, _scan.Figures, time);

        // The stand-in stays a little brighter than the room when the light is off, so it still reads.
        _kit.SetLight(Vector3.Lerp(room.Tint, Vector3.One, 0.5f), true);
        var placeholders = _scan.Placeholders;
        for (var i = 0; i < placeholders.Count; i++)
        {
            CompanionPlaceholder.Draw(_kit, placeholders[i], time);
        }

        _companion.DrawSolids(_scan, room, position, time);
        _translucentCamera = camera;
        Immediate3D.Translucent(_drawTranslucent);
        EndWorld(window);
    }

    private void DrawTranslucent()
    {
        var placeholders = _scan.Placeholders;
        for (var i = 0; i < placeholders.Count; i++)
        {
            CompanionPlaceholder.Shadow(placeholders[i]);
        }

        FigureRenderer.Shadows(_scan.Figures);

        var camera = _translucentCamera;
        var forward = camera?.Forward ?? -Vector3.UnitZ;
        var up = camera?.Up ?? Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Normalize(Vector3.Cross(right, forward));
        _companion.DrawTranslucent(_scan, right, up, _engine.Time.UnscaledTime);
    }
}
