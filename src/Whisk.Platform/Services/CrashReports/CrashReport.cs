namespace Whisk.Platform.Services.CrashReports;

/// <summary>A crash report found at start-up: where it now lies and its one-line summary (version and exception).</summary>
public sealed record CrashReport(string FilePath, string Summary);
