using System.Globalization;

namespace Template.Scripts.Utils;

/// <summary>
/// Display texts for money (a dollar sign and a magnitude letter, such as $1,2K or $3.5B) and for durations
/// given in seconds. Money texts follow the "en-US" number rules whatever the device's culture is.
/// </summary>
public static class StringUtils
{
    // The "en-US" rules the money texts rely on, fixed here so that a platform without culture data (or with
    // different data) still gives the same texts.
    private static readonly CultureInfo _culture = CreateCulture();

    // Rungs of the float form, from the top: the strict threshold, the power of 1000 the value is divided by,
    // and the letter.
    private static readonly (float Threshold, int Power, char Letter)[] ScaledRungs =
    [
        (1e35f, 12, 'W'),
        (1e32f, 11, 'E'),
        (1e29f, 10, 'Y'),
        (1e26f, 9, 'Z'),
        (1e23f, 8, 'L'),
        (1e20f, 7, 'A'),
        (1e17f, 6, 'P'),
        (1e14f, 5, 'Q'),
        (1e11f, 4, 'T'),
        (1e9f, 3, 'B'),
    ];

    /// <summary>
    /// Money in short form: above 10^9 (strictly) "$x.yB" and higher letters (T switches above 10^11, the
    /// rungs above every thousandfold), above 999,999 "$1,2M", above 999 "$1,2K" (the digit after the comma
    /// is cut, not rounded), otherwise "$" and the value rounded down ("$-4" for -3.2). The value is taken
    /// to 7 significant digits first. Not a number and infinities are refused.
    /// </summary>
    public static string ToKMB(float num)
    {
        if (!float.IsFinite(num))
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "an amount of money must be a finite number");
        }
        foreach (var (threshold, power, letter) in ScaledRungs)
        {
            if (num > threshold || num < -threshold)
            {
                return Scaled(num, power, letter);
            }
        }
        if (num > 999_999f || num < -999_999f)
        {
            return CutCurrencyOrLower(num, 'M');
        }
        if (num > 999f || num < -999f)
        {
            return CutCurrencyOrLower(num, 'K');
        }
        return Plain(Math.Floor((double)num));
    }

    /// <summary>
    /// Money in short form: above 999,999,999 in magnitude "$1.0B", above 999,999 "$1,2M", above 999 "$1,2K"
    /// (the digit after the comma is cut, not rounded), otherwise "$" and the value ("$-500").
    /// </summary>
    public static string ToKMB(int num)
    {
        if (num is > 999_999_999 or < -999_999_999)
        {
            return Scaled(num, 3, 'B');
        }
        if (num is > 999_999 or < -999_999)
        {
            return CutCurrency(num, 'M');
        }
        if (num is > 999 or < -999)
        {
            return CutCurrency(num, 'K');
        }
        return Plain(num);
    }

    /// <summary>Hours of the day and minutes of <paramref name="num"/> seconds: "01:02" for 3,725.</summary>
    public static string ToDateFromSecondsOneLine(float num)
    {
        var span = ToSpan(num);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", span.Hours, span.Minutes);
    }

    /// <summary>Hours of the day and minutes of <paramref name="num"/> seconds: "01H:02m" for 3,725.</summary>
    public static string ToDateHourMinutes_Format1(float num)
    {
        var span = ToSpan(num);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}H:{1:00}m", span.Hours, span.Minutes);
    }

    /// <summary>
    /// Total minutes of <paramref name="num"/> seconds: "1 minute" when above 0 and below 1, otherwise
    /// "{0} minutes" with the minutes in the current culture's shortest form ("1.5 minutes" for 90).
    /// </summary>
    public static string ToDateMinutes_Format1(float num)
    {
        double minutes = ToSpan(num).TotalMinutes;
        if (minutes > 0 && minutes < 1)
        {
            return "1 minute";
        }
        return string.Format(CultureInfo.CurrentCulture, "{0} minutes", minutes);
    }

    /// <summary>Hours of the day, minutes and seconds of <paramref name="num"/> seconds: "01:02:05" for 3,725.</summary>
    public static string ToDateFromSecondsOneLineWithSeconds(float num)
    {
        var span = ToSpan(num);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>Hours of the day and minutes on two lines: "01 Hours \n 02 Minutes" for 3,725 seconds.</summary>
    public static string ToDateFromSecondsTwoLines(float num)
    {
        var span = ToSpan(num);
        return string.Format(CultureInfo.CurrentCulture, "{0:00} Hours \n {1:00} Minutes", span.Hours, span.Minutes);
    }

    private static CultureInfo CreateCulture()
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        }
        catch (CultureNotFoundException)
        {
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        var number = culture.NumberFormat;
        number.NumberDecimalSeparator = ".";
        number.NumberGroupSeparator = ",";
        number.NumberGroupSizes = [3];
        number.NegativeSign = "-";
        number.CurrencySymbol = "$";
        number.CurrencyDecimalSeparator = ".";
        number.CurrencyGroupSeparator = ",";
        number.CurrencyGroupSizes = [3];
        number.CurrencyDecimalDigits = 2;
        number.CurrencyPositivePattern = 0; // $n
        number.CurrencyNegativePattern = 1; // -$n
        return CultureInfo.ReadOnly(culture);
    }

    // Scaled form of the float: its 7 significant digits divided by 1000^power exactly. Every rung that uses
    // this form leaves at most three integer digits, so the decimal never overflows.
    private static string Scaled(float num, int power, char letter)
    {
        var (digits, exponent) = SevenDigits(num);
        return ScaledText(FromDigits(digits, exponent - 3 * power), letter);
    }

    private static string Scaled(int num, int power, char letter)
    {
        decimal value = num;
        for (int i = 0; i < power; i++)
        {
            value /= 1000m;
        }
        return ScaledText(value, letter);
    }

    // One decimal, a half away from zero, "." as decimal point, the minus sign before the "$".
    private static string ScaledText(decimal scaled, char letter)
    {
        decimal rounded = Math.Round(scaled, 1, MidpointRounding.AwayFromZero);
        string sign = rounded < 0 ? "-" : "";
        return sign + "$" + Math.Abs(rounded).ToString("0.0", _culture) + letter;
    }

    // Whole-number currency text with its last group but one digit cut off: "$1,234" gives "$1,2K".
    private static string CutCurrency(decimal value, char letter)
    {
        string text = Math.Round(value, 0, MidpointRounding.AwayFromZero).ToString("C0", _culture);
        int cut = letter == 'M' ? 6 : 2;
        return text[..^cut] + letter;
    }

    // The float K and M rungs also catch values that round to a whole number of one group fewer (999.2 or
    // 999,999.4): cutting those would remove real digits, so they are shown as the rung below shows them.
    private static string CutCurrencyOrLower(float num, char letter)
    {
        var (digits, exponent) = SevenDigits(num);
        decimal value = FromDigits(digits, exponent);
        decimal whole = Math.Abs(Math.Round(value, 0, MidpointRounding.AwayFromZero));
        if (letter == 'M' && whole <= 999_999m)
        {
            return CutCurrency(value, 'K');
        }
        if (letter == 'K' && whole <= 999m)
        {
            return Plain((double)Math.Round(value, 0, MidpointRounding.AwayFromZero));
        }
        return CutCurrency(value, letter);
    }

    // Adding 0 turns a negative zero into 0, so that nothing prints "$-0".
    private static string Plain(double wholeNumber) => "$" + (wholeNumber + 0.0).ToString("0", _culture);

    // The float's 7 significant digits as an integer and a power of ten: num = digits × 10^exponent.
    private static (long Digits, int Exponent) SevenDigits(float num)
    {
        string text = num.ToString("E6", CultureInfo.InvariantCulture);
        int e = text.IndexOf('E', StringComparison.Ordinal);
        string mantissa = text[..e].Replace(".", "", StringComparison.Ordinal);
        long digits = long.Parse(mantissa, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int exponent = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) - 6;
        return (digits, exponent);
    }

    private static decimal FromDigits(long digits, int exponent)
    {
        decimal value = digits;
        for (; exponent > 0; exponent--)
        {
            value *= 10m;
        }
        for (; exponent < 0; exponent++)
        {
            value /= 10m;
        }
        return value;
    }

    // The span rounded to the nearest millisecond (a half away from zero).
    private static TimeSpan ToSpan(float num)
    {
        if (!float.IsFinite(num) || num < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "a duration must be a finite number of seconds, 0 or more");
        }
        double milliseconds = Math.Round((double)num * 1000.0, MidpointRounding.AwayFromZero);
        if (milliseconds > TimeSpan.MaxValue.TotalMilliseconds)
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "the duration is too long for a time span");
        }
        return TimeSpan.FromTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
