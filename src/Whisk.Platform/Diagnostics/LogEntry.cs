namespace Whisk.Platform.Diagnostics;

/// <summary>One diagnostic line as kept in the in-memory tail.</summary>
public readonly record struct LogEntry(DateTime UtcTime, LogLevel Level, string Message);
