namespace Whisk.Platform.Storage;

/// <summary>
/// The static preferences the game code calls, forwarding to the store the host chose with <see cref="Use"/>.
/// Until then an in-memory store answers, so headless code and tests never meet a missing store.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore? _current;

    /// <summary>The store every call goes to.</summary>
    public static PreferenceStore Current
    {
        get
        {
            var current = Volatile.Read(ref _current);
            if (current is not null)
            {
                return current;
            }

            var fresh = PreferenceStore.OpenInMemory();
            current = Interlocked.CompareExchange(ref _current, fresh, null);
            if (current is null)
            {
                return fresh;
            }

            fresh.Dispose();
            return current;
        }
    }

    /// <summary>
    /// Sends every later call to <paramref name="store"/>; null goes back to a fresh in-memory store.
    /// The caller keeps ownership: the previous store is not disposed here.
    /// </summary>
    public static void Use(PreferenceStore? store) => Volatile.Write(ref _current, store ?? PreferenceStore.OpenInMemory());

    public static bool SetInt(string key, int value) => Current.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static bool SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static bool SetString(string key, string value) => Current.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static bool DeleteKey(string key) => Current.DeleteKey(key);

    public static bool DeleteAll() => Current.DeleteAll();

    public static void Save() => Current.Save();
}
