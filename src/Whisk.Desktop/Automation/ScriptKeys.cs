using Whisk.Platform.Ui;

namespace Whisk.Desktop.Automation;

/// <summary>The key names a script's <c>key</c> line accepts: the engine's keys, any case, plus "Enter" for Return.</summary>
internal static class ScriptKeys
{
    private static readonly Dictionary<string, Key> ByName = BuildTable();

    public static IEnumerable<string> Names => Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString());

    /// <summary>The engine key for <paramref name="name"/>, or null when there is none.</summary>
    public static Key? Find(string name) => ByName.TryGetValue(name, out var key) ? key : null;

    /// <summary>The canonical spelling of <paramref name="name"/>, or null when it names no key.</summary>
    public static string? Canonical(string name) => Find(name)?.ToString();

    private static Dictionary<string, Key> BuildTable()
    {
        var table = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                table[key.ToString()] = key;
            }
        }

        table["Enter"] = Key.Return;
        return table;
    }
}
