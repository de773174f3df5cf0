namespace Whisk.Desktop.Automation;

/// <summary>
/// One parsed script line. <see cref="Argument"/> is the element path (click, type, press, release, waitfor,
/// waitgone), the file (screenshot, dump, hear) or the key name; <see cref="Text"/> is what <c>type</c> enters or
/// <c>say</c> speaks; <see cref="Seconds"/> is the length of a <c>wait</c> or the most a <c>waitfor</c> or
/// <c>waitgone</c> waits; <see cref="Online"/> is the state a <c>net</c> line sets.
/// </summary>
internal sealed record ScriptCommand(int Line, ScriptVerb Verb, string Argument = "", string Text = "", double Seconds = 0, bool Online = false)
{
    public override string ToString() =>
        $"line {Line}: " + string.Join(' ', new[] { Verb.ToString().ToLowerInvariant(), Argument, Text }.Where(p => p.Length > 0));
}
