namespace Whisk.Platform.Diagnostics;

/// <summary>How serious a diagnostic line is.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
