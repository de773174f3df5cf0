namespace Whisk.Platform.Services;

/// <summary>Hands an already-checked URL to whatever shows web pages on this machine.</summary>
public interface IUrlLauncher
{
    /// <summary>Returns false (after logging why) when the URL could not be handed on.</summary>
    bool Launch(Uri url);
}
