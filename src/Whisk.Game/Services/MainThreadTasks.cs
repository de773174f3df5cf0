using Whisk.Platform.Engine;

namespace Whisk.Game.Services;

/// <summary>Service tasks end on worker threads; their outcome is handled on the main thread, between frames.</summary>
internal static class MainThreadTasks
{
    /// <summary>Runs <paramref name="then"/> with the ended task on the main thread at the start of a later frame.</summary>
    public static void ContinueOnMainThread<TTask>(TTask task, Engine engine, Action<TTask> then)
        where TTask : Task
    {
        task.ContinueWith(
            ended => engine.MainThread.Post(() => then((TTask)ended)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
