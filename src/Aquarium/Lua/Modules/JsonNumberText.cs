using System.Globalization;
using System.Text;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The text "cjson" writes for a float: the shortest digits that read back as the same number, always with a point or an exponent.</summary>
/// <remarks>
/// So a float never reads back as an integer: 3.0 is "3.0", 0.001 is "0.001", 1e21 is "1e21", 1.5e-7 is "1.5e-7".
/// Plain notation is used while the point sits at most 21 digits to the right or 6 zeros to the left of the digits.
/// </remarks>
internal static class JsonNumberText
{
    private const int MaxPlainIntegerDigits = 21;
    private const int MaxLeadingZeros = 6;

    /// <summary>The UTF-8 text of a finite float.</summary>
    public static byte[] FormatFloat(double value)
    {
        var (digits, point) = ShortestDigits(Math.Abs(value));
        var text = new StringBuilder(32);
        if (double.IsNegative(value)) text.Append('-');
        int length = digits.Length;
        if (length <= point && point <= MaxPlainIntegerDigits)
        {
            text.Append(digits).Append('0', point - length).Append(".0");
        }
        else if (0 < point && point <= MaxPlainIntegerDigits)
        {
            text.Append(digits, 0, point).Append('.').Append(digits, point, length - point);
        }
        else if (-MaxLeadingZeros < point && point <= 0)
        {
            text.Append("0.").Append('0', -point).Append(digits);
        }
        else
        {
            text.Append(digits[0]);
            if (length > 1) text.Append('.').Append(digits, 1, length - 1);
            text.Append('e').Append((point - 1).ToString(CultureInfo.InvariantCulture));
        }
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>The significant digits of a non-negative float (no leading or trailing zeros; "0" for zero) and
    /// where the point goes: value = 0.digits × 10^point.</summary>
    private static (string digits, int point) ShortestDigits(double value)
    {
        if (value == 0) return ("0", 1);
        string roundTrip = value.ToString("R", CultureInfo.InvariantCulture);
        int e = roundTrip.IndexOf('E');
        string mantissa = e < 0 ? roundTrip : roundTrip[..e];
        int exponent = e < 0 ? 0 : int.Parse(roundTrip[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
        int point = (dot < 0 ? mantissa.Length : dot) + exponent;
        int leadingZeros = digits.Length - digits.TrimStart('0').Length;
        return (digits.Trim('0'), point - leadingZeros);
    }
}
