namespace Whisk.Platform.Services;

/// <summary>The application as the game sees it: its version, quitting, and opening a web page.</summary>
public interface IApplication
{
    string Version { get; }

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    bool IsQuitting { get; }

    /// <summary>Raised once, on the first <see cref="Quit"/>; the host ends the loop when it sees it.</summary>
    event Action? QuitRequested;

    void Quit();

    /// <summary>Opens <paramref name="url"/> in the browser if the allowlist lets it through; returns whether it was handed on.</summary>
    bool OpenUrl(string url);
}
