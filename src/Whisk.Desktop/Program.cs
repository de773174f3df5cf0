using Whisk.Desktop.Gallery;
using Whisk.Desktop.Hosting;
using Whisk.Game.Presentation.Sound;

namespace Whisk.Desktop;

internal static class Program
{
    private static int ExportSounds(string directory)
    {
        try
        {
            var files = GameSounds.ExportWav(directory);
            foreach (var file in files)
            {
                Console.WriteLine(file);
            }

            Console.Error.WriteLine($"{files.Count} sounds written to {Path.GetFullPath(directory)}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The sounds could not be written to {directory}: {ex.Message}");
            return 4;
        }
    }

    private static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.ExportSoundsDir is { } dir)
        {
            return ExportSounds(dir);
        }

        if (options.GalleryDir is { } gallery)
        {
            return GalleryCommand.Run(gallery);
        }

        return DesktopApp.Run(options);
    }
}
