using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services;

/// <summary>
/// A file of JSON lines that records are appended to, one whole line per write, so a crash never leaves half of
/// one. When the file cannot be written (read-only folder, disk full) it says so once and stops trying.
/// </summary>
internal sealed class JsonLinesFile(string path, string what, string fallback)
{
    public string FilePath { get; } = Path.GetFullPath(path);

    /// <summary>True once a write failed; nothing more goes to the file in this run.</summary>
    public bool HasFailed { get; private set; }

    public void Append(byte[] line)
    {
        if (HasFailed)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            HasFailed = true;
            Log.Warning($"GT >> {what} file {FilePath} could not be written ({ex.Message}); {fallback}");
        }
    }
}
