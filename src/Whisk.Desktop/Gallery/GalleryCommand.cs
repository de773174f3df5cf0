/*
 * Runs the gallery from start to finish and returns a process exit code: 0 when everything is
 * written, 1 when there is no display or window, 4 when the folder or a picture cannot be written.
 * Run opens the window, starts a GallerySession, and for each shot takes a canvas, writes it and
 * keeps a small copy for the contact sheet. Images are native memory, so each one is unloaded in a
 * finally block by the code that obtained it.
 */
using System.Globalization;
using Raylib_cs;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Gallery;

/// <summary>
/// <c>--gallery DIR</c>: opens a window, plays every shot of <see cref="CompanionGallery"/> on the real main scene
/// and writes each as a 1080×1920 PNG into DIR, with <c>main-screen.png</c> (the plain main screen) and
/// <c>contact-sheet.png</c> (every shot's companion side by side, named) to look them over at once.
/// </summary>
internal static class GalleryCommand
{
    public const string MainScreenFile = "main-screen.png";
    public const string ContactSheetFile = "contact-sheet.png";

    /// <summary>The part of the canvas around the companion that the contact sheet shows.</summary>
    public static readonly Rectangle CompanionArea = new(160, 400, 760, 1080);

    private const int Columns = 8;
    /// <summary>
    /// The companion area scaled by 0.3 on both sides (760 to 228, 1080 to 324), so thumbnails are
    /// not stretched; change the sizes together.
    /// </summary>
    private const int ThumbWidth = 228;
    private const int ThumbHeight = 324;
    private const int LabelHeight = 30;

    public static int Run(string directory)
    {
        try
        {
            // Done before any window opens, so a bad path fails at once.
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The gallery folder {directory} could not be made: {ex.Message}");
            return 4;
        }

        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The gallery draws in a window and there is no display; run it as ./whisk gallery (it uses a virtual one).");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Half the canvas on each side. The pictures come from the renderer's canvas, so this size
        // does not set theirs.
        Raylib.InitWindow(540, 960, "Whisk gallery");
        // InitWindow returns nothing, so success has to be asked for. This return comes before the
        // try, so CloseWindow is not called for a window that never opened.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The gallery's window could not be opened.");
            return 1;
        }

        // The game's own chatter would bury the gallery's one line; its warnings still show.
        var sink = new WarningSink();
        Log.AddSink(sink);
        try
        {
            using var session = GallerySession.Start();
            var shots = CompanionGallery.Shots;
            // Declared outside the inner try so that its finally can free the thumbnails made
            // before a failure.
            var thumbs = new List<(string Name, Image Thumb)>();
            try
            {
                foreach (var shot in shots)
                {
                    var canvas = session.Take(shot);
                    try
                    {
                        Write(canvas, Path.Combine(directory, shot.Name + ".png"));
                        if (shot.IsReference)
                        {
                            Write(canvas, Path.Combine(directory, MainScreenFile));
                        }

                        // A separate copy, so it outlives the canvas unloaded below. Image is a
                        // struct and resizing swaps its pixel pointer, so it goes into the list
                        // only after the resize; added earlier, the list would hold the freed
                        // pointer.
                        var thumb = Raylib.ImageFromImage(canvas, CompanionArea);
                        Raylib.ImageResize(ref thumb, ThumbWidth, ThumbHeight);
                        thumbs.Add((shot.Name, thumb));
                    }
                    finally
                    {
                        Raylib.UnloadImage(canvas);
                    }
                }

                WriteContactSheet(thumbs, Path.Combine(directory, ContactSheetFile));
            }
            finally
            {
                foreach (var (_, thumb) in thumbs)
                {
                    Raylib.UnloadImage(thumb);
                }
            }

            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shots.Count} shots written to {Path.GetFullPath(directory)}"));
            return 0;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 4;
        }
        finally
        {
            // The session is scoped to the try block, so it is already disposed here; its renderer
            // has to unload while the window's graphics context still exists.
            Log.RemoveSink(sink);
            Raylib.CloseWindow();
        }
    }

    private sealed class WarningSink : ILogSink
    {
        private readonly ConsoleLogSink _console = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                _console.Write(entry);
            }
        }
    }

    private static void Write(Image image, string path)
    {
        // ExportImage reports failure only by returning false; the exception lets Run unwind, free
        // its images and return 4.
        if (!Raylib.ExportImage(image, path))
        {
            throw new IOException($"Could not write {path}.");
        }
    }

    private static void WriteContactSheet(List<(string Name, Image Thumb)> thumbs, string path)
    {
        // Rounds up so a part-filled last row still gets space: 40 shots give 47 / 8 = 5 rows, 41
        // give 6.
        var rows = (thumbs.Count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(Columns * ThumbWidth, rows * (ThumbHeight + LabelHeight), new Color(59, 47, 47, 255));
        try
        {
            for (var i = 0; i < thumbs.Count; i++)
            {
                var (name, thumb) = thumbs[i];
                // Fills left to right, then down: index 10 is column 2 of row 1, at x 456 and y
                // 354.
                var x = i % Columns * ThumbWidth;
                var y = i / Columns * (ThumbHeight + LabelHeight);
                Raylib.ImageDraw(ref sheet, thumb, new Rectangle(0, 0, ThumbWidth, ThumbHeight), new Rectangle(x, y, ThumbWidth, ThumbHeight), Color.White);
                Raylib.ImageDrawText(ref sheet, name, x + 8, y + ThumbHeight + 6, 20, Color.White);
            }

            Write(sheet, path);
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }
}
