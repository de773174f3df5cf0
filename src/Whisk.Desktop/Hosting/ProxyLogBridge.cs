using Microsoft.Extensions.Logging;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Hosting;

/// <summary>Puts the embedded proxy's log lines into the game's own log, marked "Proxy: ".</summary>
internal sealed class ProxyLogBridge : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Bridge();

    public void Dispose()
    {
    }

    private sealed class Bridge : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Debug;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var level = logLevel switch
            {
                Microsoft.Extensions.Logging.LogLevel.Trace or Microsoft.Extensions.Logging.LogLevel.Debug => Platform.Diagnostics.LogLevel.Debug,
                Microsoft.Extensions.Logging.LogLevel.Information => Platform.Diagnostics.LogLevel.Info,
                Microsoft.Extensions.Logging.LogLevel.Warning => Platform.Diagnostics.LogLevel.Warning,
                _ => Platform.Diagnostics.LogLevel.Error,
            };

            // The proxy's lines never carry bodies or keys; the exception, if any, is named, not dumped.
            var text = formatter(state, exception);
            Platform.Diagnostics.Log.Write(level, exception is null ? $"Proxy: {text}" : $"Proxy: {text} ({exception.GetType().Name}: {exception.Message})");
        }
    }
}
