using System.Globalization;

namespace Client.UI;

/// <summary>
/// The rule both kinds of bar share for a value given as two number texts (a current and a maximum,
/// as scripts have them from the server): the quotient, or an error when either text is no number or
/// the maximum is 0, so the caller leaves its value as it was.
/// </summary>
public static class SliderValueText
{
    public static float Fraction(string? nowValue, string? maxValue)
    {
        float now = Parse(nowValue, "value", nameof(nowValue));
        float max = Parse(maxValue, "maximum", nameof(maxValue));
        if (max == 0) throw new ArgumentException("slider maximum is 0", nameof(maxValue));
        return now / max;
    }

    private static float Parse(string? text, string what, string parameter)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number))
            throw new ArgumentException("slider " + what + " is not a number: \"" + text + "\"", parameter);
        return number;
    }
}
