namespace Whisk.Desktop.Automation;

/// <summary>What one line of an automation script does.</summary>
internal enum ScriptVerb
{
    Wait,
    Click,
    Type,
    Key,
    Press,
    Release,
    Say,
    Net,
    Pause,
    Resume,
    Screenshot,
    Dump,
    Quit,
}
