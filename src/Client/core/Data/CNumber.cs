using System.Globalization;

namespace Client.Core;

/// <summary>
/// Arithmetic on signed 64-bit integers carried as decimal texts, for scripts whose numbers are
/// doubles. Sums and differences wrap around; a text that is no 64-bit integer throws.
/// </summary>
public static class CNumber
{
    public static string Add(string? value1, string? value2) =>
        unchecked(Parse(value1) + Parse(value2)).ToString(CultureInfo.InvariantCulture);

    public static float Dec(string? value1, string? value2) => unchecked(Parse(value1) - Parse(value2));

    /// <summary>The quotient truncated toward zero, as a float. A zero divisor throws
    /// <see cref="DivideByZeroException"/> with a message naming the dividend.</summary>
    public static float Div(string? value1, string? value2)
    {
        long dividend = Parse(value1), divisor = Parse(value2);
        if (divisor == 0) throw new DivideByZeroException("CNumber.Div: " + dividend.ToString(CultureInfo.InvariantCulture) + " divided by zero");
        // long.MinValue / -1 overflows in .NET; wrap it like the other operations.
        if (divisor == -1) return unchecked(-dividend);
        return dividend / divisor;
    }

    private static long Parse(string? text) => text == null ? 0 :
        long.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
}
