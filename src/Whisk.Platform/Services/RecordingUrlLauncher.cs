namespace Whisk.Platform.Services;

/// <summary>Remembers the URLs it was given instead of opening them: tests and headless runs.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Launch(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _opened.Add(url);
        return true;
    }
}
