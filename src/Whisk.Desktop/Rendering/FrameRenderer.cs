using System.Numerics;
using Raylib_cs;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Draws one frame of the game: the room and the companion as the main camera sees them, then the interface on
/// top, all into a 1080×1920 canvas that is letterboxed into the window. Drawing at the reference size keeps
/// layout, hit testing and screenshots independent of the window.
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
    private RenderTexture2D _canvas;

    // The still part of the room as the camera last saw it. Drawing the room is most of a frame on a software
    // renderer, and it only changes when the room, its light or the camera does.
    private RenderTexture2D _backdrop;
    private BackdropKey? _backdropKey;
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
        _canvas = Raylib.LoadRenderTexture(Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _backdrop = Raylib.LoadRenderTexture(Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        _backdropKey = null;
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

        _scan.Run(_engine);
        var room = RoomState.Resolve(_scan, RoomOverride, RoomInfo);
        var time = _engine.Time.UnscaledTime;

        var camera = _engine.Physics.MainCamera;
        if (camera is not null)
        {
            UpdateBackdrop(camera, room);
        }

        Raylib.BeginTextureMode(_canvas);
        BeginCanvasBlending();
        Raylib.ClearBackground(Background(room));
        if (camera is not null)
        {
            Blit(_backdrop.Texture, new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
            DrawWorld(camera, room, time);
        }
        else
        {
            RoomRenderer.Draw2D(room);
        }

        _ui!.Draw(_engine);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.ClearBackground(Letterbox.BarColor);
        var (scale, _) = Letterbox.Compute(windowWidth, windowHeight);
        var area = Letterbox.CanvasArea(windowWidth, windowHeight);
        area.X += ShakeOffset.X * scale;
        area.Y += ShakeOffset.Y * scale;

        Blit(_canvas.Texture, area);
    }

    // Colours blend as usual but the canvas's own alpha stays opaque, so see-through panels do not punch holes
    // that darken the picture when it is blitted or captured.
    private static void BeginCanvasBlending()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Copies a whole canvas-sized target into <paramref name="area"/> as it is, without blending.</summary>
    private static void Blit(Texture2D texture, Rectangle area)
    {
        // Render textures are stored bottom-up; a negative source height flips the picture upright.
        var source = new Rectangle(0, 0, Letterbox.CanvasWidth, -Letterbox.CanvasHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Redraws the still part of the room into its picture when the room, its light or the camera has changed.</summary>
    private void UpdateBackdrop(Whisk.Platform.Physics.Camera camera, RoomState room)
    {
        var key = new BackdropKey(room, _scan.Garden, camera.Position, camera.Forward, camera.Up, camera.FieldOfView, camera.Near, camera.Far);
        if (_backdropKey == key)
        {
            return;
        }

        _backdropKey = key;
        Raylib.BeginTextureMode(_backdrop);
        BeginCanvasBlending();
        Raylib.ClearBackground(Background(room));
        BeginWorld(camera, room);
        if (_scan.Garden)
        {
            GardenRenderer.DrawBackdrop(_kit);
        }
        else
        {
            _room.DrawBackdrop(_kit, room);
        }

        Raylib.EndMode3D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void BeginWorld(Whisk.Platform.Physics.Camera camera, RoomState room)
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
        _kit.BeginFrame(position, room);
    }

    private Raylib_cs.Color Background(RoomState room) =>
        _scan.Garden ? GardenRenderer.Sky : room.Index == 1 ? Palette.WallBedroom : Palette.WallLiving;

    private readonly record struct BackdropKey(RoomState Room, bool Garden, Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);

    /// <summary>Writes the last drawn canvas (1080×1920, without bars or shake) as an image file; false when nothing was drawn yet.</summary>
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

    /// <summary>The last drawn canvas, upright, as a CPU image the caller unloads.</summary>
    internal Raylib_cs.Image CaptureCanvas()
    {
        var image = Raylib.LoadImageFromTexture(_canvas.Texture);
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
        Raylib.UnloadRenderTexture(_canvas);
        Raylib.UnloadRenderTexture(_backdrop);
        _backdropKey = null;
        _kit.Unload();
        _companion.Unload();
        _fonts?.Unload();
        _fonts = null;
        _ui = null;
        _loaded = false;
    }

    private void DrawWorld(Whisk.Platform.Physics.Camera camera, RoomState room, double time)
    {
        var position = camera.Position;
        BeginWorld(camera, room);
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
        Raylib.EndMode3D();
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
