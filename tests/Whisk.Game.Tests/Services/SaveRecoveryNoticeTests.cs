using Whisk.Game.Services;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services;

public sealed class SaveRecoveryNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void DamagedSaveWithoutBackupIsToldToThePlayer()
    {
        var path = Path.Combine(_dir, "prefs.db");
        File.WriteAllText(path, "this is not a database, it is a cat walking on the keyboard");
        using var store = PreferenceStore.Open(path);
        Assert.Equal(RecoveryOutcome.StartedEmpty, store.RecoveryOutcome);

        using var host = GameHost.Start(prefs: store);
        host.Engine.Services.Set(store);
        host.RunFor(SaveRecoveryNotice.DelaySeconds + 0.1);

        var toast = Toast._instance!;
        Assert.True(toast.toastCanvasGroup!.SceneObject.ActiveInHierarchy);
        Assert.Equal(SaveRecoveryNotice.StartedEmptyText, toast.toastText!.Content);
    }

    [Fact]
    public void AHealthySaveShowsNothing()
    {
        using var store = PreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        using var host = GameHost.Start(prefs: store);
        host.Engine.Services.Set(store);
        host.RunFor(SaveRecoveryNotice.DelaySeconds + 0.5);

        Assert.False(Toast._instance!.toastCanvasGroup!.SceneObject.ActiveInHierarchy);
    }
}
