using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>
/// One hidden raylib window (540×960) for the whole test run, owned by one thread. The GL context belongs to
/// the thread that made it, and reopening a window in the same process is not safe with every GL driver, so
/// the tests hand their bodies to this thread instead of opening windows of their own.
/// </summary>
public sealed class RenderingWindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private string? _unavailable;
    private bool _open;

    public RenderingWindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Rendering test window" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with the window open; its failures surface here.</summary>
    public void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                EnsureOpen();
                body();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        _work.Add(() =>
        {
            if (_open)
            {
                Raylib.CloseWindow();
                _open = false;
            }
        });
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    private void EnsureOpen()
    {
        if (_open)
        {
            return;
        }

        if (_unavailable is null)
        {
            // Without a display GLFW cannot start and raylib takes the whole process down, so look first.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                _unavailable = "The rendering tests need a display: run them under xvfb-run (./whisk test does) or with DISPLAY set.";
            }
            else
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(Width, Height, "Whisk rendering test");
                _open = Raylib.IsWindowReady();
                if (!_open)
                {
                    _unavailable = "raylib could not open a window on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY");
                }
            }
        }

        if (!_open)
        {
            Assert.Fail(_unavailable);
        }
    }

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
