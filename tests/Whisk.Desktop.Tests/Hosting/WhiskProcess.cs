using System.Diagnostics;

namespace Whisk.Desktop.Tests.Hosting;

/// <summary>
/// Runs the built game (Whisk.dll, copied next to the tests) as its own process in a fresh temporary folder that
/// is both its working directory and its data directory, so nothing touches the user's data.
/// </summary>
internal sealed class WhiskProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public WhiskProcess() => Directory = System.IO.Directory.CreateTempSubdirectory("whisk-run-").FullName;

    public string Directory { get; }

    public string DataDirectory => Path.Combine(Directory, "data");

    public string PathOf(string name) => Path.Combine(Directory, name);

    /// <summary>Writes <paramref name="script"/> to script.txt and runs the game with it and <paramref name="extraArgs"/>.</summary>
    public Result RunScript(string script, params string[] extraArgs)
    {
        File.WriteAllText(PathOf("script.txt"), script);
        return Run(["--data-dir", DataDirectory, "--script", "script.txt", .. extraArgs]);
    }

    public Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Whisk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Whisk did not exit within {Timeout.TotalSeconds} s.\n{stderr.Result}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a process we killed; the temp folder is cleaned up by the system.
        }
    }

    internal sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{StandardError}\n--- stdout ---\n{StandardOutput}";
    }
}
