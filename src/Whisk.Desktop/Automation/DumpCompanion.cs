namespace Whisk.Desktop.Automation;

/// <summary>The companion's animator in a dump: which object, its current state and every parameter's value.</summary>
internal sealed record DumpCompanion(string Object, string? State, IReadOnlyDictionary<string, bool> Parameters);
