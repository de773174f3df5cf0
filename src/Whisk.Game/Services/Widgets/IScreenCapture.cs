namespace Whisk.Game.Services.Widgets;

/// <summary>Takes a picture of the rendered frame; hosts without a window do not offer one.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the next rendered frame to <paramref name="fullPath"/>; <paramref name="done"/> gets null or an error text.</summary>
    void Capture(string fullPath, Action<string?> done);
}
