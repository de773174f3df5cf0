using Whisk.Game.Services;

namespace Whisk.Game.Tests.Services;

internal sealed class RecordingUpdateChecker : IUpdateChecker
{
    public List<string> Checked { get; } = [];

    public void CheckForUpdates(string version) => Checked.Add(version);
}
