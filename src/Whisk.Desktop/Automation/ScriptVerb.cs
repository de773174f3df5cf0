namespace Whisk.Desktop.Automation;

/// <summary>What one line of an automation script does.</summary>
internal enum ScriptVerb
{
    Wait,
    WaitFor,
    WaitGone,
    Click,
    Type,
    Key,
    Hold,
    Press,
    Release,
    Say,
    Hear,
    Net,
    Pause,
    Resume,
    Screenshot,
    Dump,
    Quit,
}
