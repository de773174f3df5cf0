namespace Whisk.Platform.Storage;

/// <summary>
/// One stored preference as listed for the automation dump. <see cref="Value"/> is an <see cref="int"/>,
/// a <see cref="float"/> or a <see cref="string"/>, matching <see cref="Type"/>.
/// </summary>
public sealed record PreferenceEntry(string Key, PreferenceType Type, object Value);
