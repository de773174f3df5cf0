using System.Globalization;

namespace Whisk.Game.Conversation;

/// <summary>Reads the numbers the answer-length options show.</summary>
public static class StringExtensions
{
    public const string TokensSuffix = " Tokens";

    /// <summary>The number in an option text such as "150 Tokens"; 0 when it is not a whole number.</summary>
    public static int ToInt(this string str)
    {
        if (str is null)
        {
            return 0;
        }

        var digits = str.Replace(TokensSuffix, string.Empty, StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
