namespace Whisk.Game.Services;

/// <summary>What the remote configuration hands the published version to when it asks for an update check.</summary>
public interface IUpdateChecker
{
    void CheckForUpdates(string version);
}
