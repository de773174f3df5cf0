using System.Globalization;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Game.Services;

/// <summary>One remote key and how its value is checked and written into <see cref="Conversation.Constant"/>.</summary>
internal sealed class RemoteTunable
{
    /// <summary>Longest button caption the layout can hold.</summary>
    public const int MaxCaptionLength = 32;

    private readonly Func<RemoteConfigValue, bool> _tryApply;

    private RemoteTunable(string key, string expected, Func<RemoteConfigValue, bool> tryApply)
    {
        Key = key;
        Expected = expected;
        _tryApply = tryApply;
    }

    public string Key { get; }

    /// <summary>What a usable value looks like, for the log line when one is not.</summary>
    public string Expected { get; }

    /// <summary>Writes the value when it is usable; false (nothing written) when it is not.</summary>
    public bool TryApply(RemoteConfigValue value) => _tryApply(value);

    public static RemoteTunable Switch(string key, Action<bool> set) =>
        new(key, "true or false", v =>
        {
            if (!v.TryGetBoolean(out var flag))
            {
                return false;
            }

            set(flag);
            return true;
        });

    /// <summary>A decimal whole number of at least <paramref name="min"/>.</summary>
    public static RemoteTunable Count(string key, int min, Action<int> set) =>
        new(key, string.Create(CultureInfo.InvariantCulture, $"a whole number of {min} or more"), v =>
        {
            if (!v.TryGetInt32(out var number) || number < min)
            {
                return false;
            }

            set(number);
            return true;
        });

    /// <summary>A decimal number with a point, zero or more.</summary>
    public static RemoteTunable Amount(string key, Action<float> set) =>
        new(key, "a number of 0 or more written with a point", v =>
        {
            if (!v.TryGetSingle(out var number) || number < 0f)
            {
                return false;
            }

            set(number);
            return true;
        });

    /// <summary>A short caption, stored in upper case.</summary>
    public static RemoteTunable Caption(string key, Action<string> set) =>
        new(key, string.Create(CultureInfo.InvariantCulture, $"a text of 1 to {MaxCaptionLength} characters"), v =>
        {
            var text = v.StringValue.Trim();
            if (!v.HasValue || text.Length == 0 || text.Length > MaxCaptionLength || text.Any(char.IsControl))
            {
                return false;
            }

            set(text.ToUpperInvariant());
            return true;
        });
}
