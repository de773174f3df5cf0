using System.Globalization;
using System.Text.RegularExpressions;

namespace Whisk.Proxy.Offline;

/// <summary>
/// What the offline companion knows about itself and the player, read from the game's persona text
/// (" your name is Mira and you are a friend for user Sam and user age is 9and user intrest are Music,Art,,and ...").
/// Anything it cannot find is left out rather than invented.
/// </summary>
internal sealed partial record Persona(string CompanionName, string? UserName, int? Age, IReadOnlyList<string> Interests)
{
    public const string DefaultCompanionName = "Mira";

    private const int MaxNameLength = 40;
    private const int MaxInterests = 12;

    public static Persona Empty { get; } = new(DefaultCompanionName, null, null, []);

    public static Persona From(string? systemText)
    {
        if (string.IsNullOrWhiteSpace(systemText))
        {
            return Empty;
        }

        var companion = CompanionPattern().Match(systemText);
        var user = UserPattern().Match(systemText);
        var age = AgePattern().Match(systemText);
        var interests = InterestPattern().Match(systemText);

        var userName = user.Success ? user.Groups[1].Value.Trim() : null;
        return new Persona(
            companion.Success ? companion.Groups[1].Value : DefaultCompanionName,
            string.IsNullOrEmpty(userName) || userName.Length > MaxNameLength ? null : userName,
            age.Success && int.TryParse(age.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var years) && years is > 0 and < 130 ? years : null,
            interests.Success ? SplitInterests(interests.Groups[1].Value) : []);
    }

    private static List<string> SplitInterests(string list) =>
        [.. list.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(i => i.Replace('_', ' '))
            .Where(i => i.Length is > 0 and <= MaxNameLength)
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .Take(MaxInterests)];

    [GeneratedRegex(@"your name is\s+(\p{L}[\p{L}'\-]{0,30})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex CompanionPattern();

    [GeneratedRegex(@"friend for user\s*(.*?)\s*and user age is", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Singleline, matchTimeoutMilliseconds: 100)]
    private static partial Regex UserPattern();

    [GeneratedRegex(@"user age is\s*(\d{1,3})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex AgePattern();

    // The game spells it "intrest"; the list ends where the persona goes on with ",and you are".
    [GeneratedRegex(@"user (?:intrest|interest)s?\s+(?:are|is)\s*(.*?)(?:,\s*and you are|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Singleline, matchTimeoutMilliseconds: 100)]
    private static partial Regex InterestPattern();
}
