using System.Globalization;
using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// Writes doubles the way the hosted service prints them (Java's form): the shortest digits that
/// read back, plain between 10^-3 and 10^7 with at least one decimal ("100.0"), otherwise as
/// "1.0E20" or "1.5E-5".
/// </summary>
internal static class JavaNumberFormat
{
    public static string Format(double value)
    {
        if (value == 0)
        {
            return double.IsNegative(value) ? "-0.0" : "0.0";
        }
        var roundTrip = value.ToString("R", CultureInfo.InvariantCulture);
        // "R" gives the shortest digits; read them and the decimal exponent back out of it.
        var negative = roundTrip[0] == '-';
        var text = negative ? roundTrip[1..] : roundTrip;
        var exponentAt = text.IndexOfAny(['E', 'e']);
        var exponent = 0;
        var mantissa = text;
        if (exponentAt >= 0)
        {
            exponent = int.Parse(text[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            mantissa = text[..exponentAt];
        }
        var point = mantissa.IndexOf('.');
        var digits = point >= 0 ? mantissa.Remove(point, 1) : mantissa;
        var pointAt = point >= 0 ? point : mantissa.Length;
        var leadingZeros = 0;
        while (leadingZeros < digits.Length - 1 && digits[leadingZeros] == '0')
        {
            leadingZeros++;
        }
        digits = digits[leadingZeros..].TrimEnd('0');
        // The value is 0.d1d2d3... times 10^scientific, with d1 non-zero.
        var scientific = pointAt - leadingZeros + exponent;
        if (digits.Length == 0)
        {
            digits = "0";
        }
        if (digits.Length == 1)
        {
            // Java prints at least two significant digits and picks the closest pair ("4.9E-324", not "5.0E-324").
            var two = value.ToString("E1", CultureInfo.InvariantCulture);
            var pair = two.TrimStart('-')[..3].Remove(1, 1).TrimEnd('0');
            if (pair.Length == 2)
            {
                digits = pair;
                scientific = int.Parse(two[(two.IndexOf('E') + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + 1;
            }
        }

        var result = new StringBuilder();
        if (negative)
        {
            result.Append('-');
        }
        var abs = Math.Abs(value);
        if (abs >= 1e-3 && abs < 1e7)
        {
            if (scientific <= 0)
            {
                result.Append("0.").Append('0', -scientific).Append(digits);
            }
            else if (digits.Length <= scientific)
            {
                result.Append(digits).Append('0', scientific - digits.Length).Append(".0");
            }
            else
            {
                result.Append(digits, 0, scientific).Append('.').Append(digits, scientific, digits.Length - scientific);
            }
        }
        else
        {
            result.Append(digits[0]).Append('.');
            result.Append(digits.Length > 1 ? digits[1..] : "0");
            result.Append('E').Append((scientific - 1).ToString(CultureInfo.InvariantCulture));
        }
        return result.ToString();
    }
}
