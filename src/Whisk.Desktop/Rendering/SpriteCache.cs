using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Pictures of the illustrated portraits (the player's avatars, Mira's face) as they were last drawn, kept as
/// textures. A portrait is hundreds of small triangles, which a software renderer sets up one by one on the
/// drawing thread; a chat column shows a dozen of them. A picture is made once a portrait has been asked for
/// at the same size, place within a pixel and colour in two frames running, so one that is still moving (a
/// screen growing in) is drawn as before, and it is dropped when it has not been shown for a while.
/// </summary>
internal sealed class SpriteCache
{
    private const int KeepFrames = 120;
    private const int MaxEntries = 96;
    private const int MaxSide = 512;

    // OpenGL blend factors and equation.
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<Key> _stale = [];
    private long _frame;

    public static bool Caches(string? sprite) =>
        sprite is not null && (sprite.StartsWith("avatar_", StringComparison.OrdinalIgnoreCase)
            || string.Equals(sprite, "mira_portrait", StringComparison.OrdinalIgnoreCase));

    /// <summary>Starts a frame: forgets pictures not shown for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (entry.LastUsed < _frame - KeepFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Forget(key);
        }
    }

    /// <summary>
    /// Notes that <paramref name="sprite"/> is wanted this frame at <paramref name="args"/> (canvas units, drawn at
    /// <paramref name="scale"/> target pixels per unit) and makes its picture when it has been steady. Call
    /// outside any other render target.
    /// </summary>
    public void Want(string sprite, in SpriteArgs args, float scale)
    {
        if (KeyOf(sprite, args, scale) is not { } key)
        {
            return;
        }

        if (!_entries.TryGetValue(key, out var entry))
        {
            if (_entries.Count < MaxEntries)
            {
                _entries[key] = new Entry { LastUsed = _frame };
            }

            return;
        }

        if (!entry.Made && entry.LastUsed == _frame - 1)
        {
            Make(entry, key, sprite, args, scale);
        }

        entry.LastUsed = _frame;
    }

    /// <summary>Draws the picture of <paramref name="sprite"/> if there is one, under the canvas transform; false when it must be drawn itself.</summary>
    public bool TryDraw(string sprite, in SpriteArgs args, float scale)
    {
        if (KeyOf(sprite, args, scale) is not { } key || !_entries.TryGetValue(key, out var entry) || !entry.Made)
        {
            return false;
        }

        // The picture holds colours already multiplied by their coverage, so it is laid on with "one" for the
        // source: the same result as drawing each shape over the canvas in turn.
        var (ox, oy) = Origin(args.Rect, scale);
        var texture = entry.Target.Texture;
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var to = new Rectangle(ox / scale, oy / scale, texture.Width / scale, texture.Height / scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(One, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(texture, source, to, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    public void Unload()
    {
        foreach (var key in _entries.Keys.ToArray())
        {
            Forget(key);
        }
    }

    // The whole target pixel the picture's top-left corner sits on, one pixel out so the edge is not cut.
    private static (int X, int Y) Origin(Rectangle rect, float scale) =>
        ((int)MathF.Floor(rect.X * scale) - 1, (int)MathF.Floor(rect.Y * scale) - 1);

    private static Key? KeyOf(string sprite, in SpriteArgs args, float scale)
    {
        var r = args.Rect;
        var (ox, oy) = Origin(r, scale);
        var width = (int)MathF.Ceiling((r.X + r.Width) * scale) + 1 - ox;
        var height = (int)MathF.Ceiling((r.Y + r.Height) * scale) + 1 - oy;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return null;
        }

        // Size and the place within the pixel to an eighth of a pixel: finer than the eye follows.
        static int Eighths(float v) => (int)MathF.Round(v * 8f);
        return new Key(sprite, Eighths((r.X * scale) - ox), Eighths((r.Y * scale) - oy), Eighths(r.Width * scale), Eighths(r.Height * scale),
            width, height, args.Tint, args.CornerRadius, args.Fill);
    }

    private static void Make(Entry entry, Key key, string sprite, in SpriteArgs args, float scale)
    {
        var target = Raylib.LoadRenderTexture(key.Width, key.Height);
        var (ox, oy) = Origin(args.Rect, scale);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-ox, -oy, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        var pixelScale = Shapes.PixelScale;
        Shapes.PixelScale = scale;
        try
        {
            SpriteLibrary.Draw(sprite, args);
        }
        finally
        {
            Shapes.PixelScale = pixelScale;
            Rlgl.PopMatrix();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        entry.Target = target;
        entry.Made = true;
    }

    private void Forget(Key key)
    {
        if (_entries.Remove(key, out var entry) && entry.Made)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
    }

    private readonly record struct Key(string Sprite, int FracX, int FracY, int SizeX, int SizeY, int Width, int Height, Color Tint, float CornerRadius, float Fill);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public bool Made;
        public long LastUsed;
    }
}
