/*
 * Pins the exact text that StringUtils gives for money amounts and for durations. ToKMB is called
 * through an int and a float overload, chosen by the parameter type of each theory, and the two
 * differ at some equal amounts. The duration theory passes one number of seconds through five
 * formatters and compares each result. Tests that depend on a culture set it themselves and put
 * the old one back in a finally block.
 */
using System.Globalization;
using Template.Scripts.Utils;

namespace Cordon.Framework.Tests.Utils;

public class StringUtilsTests
{
    /// <summary>
    /// Thousands and millions are cut, not rounded, and use a comma: 1299 gives $1,2K. Billions are
    /// rounded and use a dot: 1,049,999,999 gives $1.0B and 1,050,000,000 gives $1.1B. The minus
    /// follows the dollar sign below a thousand and precedes it above. int.MinValue has no positive
    /// int counterpart, so its row fails if the sign is dropped by plain int negation.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(-500, "$-500")]
    [InlineData(-999, "$-999")]
    [InlineData(1000, "$1,0K")]
    [InlineData(1234, "$1,2K")]
    [InlineData(1299, "$1,2K")]
    [InlineData(12_345, "$12,3K")]
    [InlineData(999_999, "$999,9K")]
    [InlineData(-1234, "-$1,2K")]
    [InlineData(1_000_000, "$1,0M")]
    [InlineData(1_234_567, "$1,2M")]
    [InlineData(123_456_789, "$123,4M")]
    [InlineData(999_999_999, "$999,9M")]
    [InlineData(1_000_000_000, "$1.0B")]
    [InlineData(1_500_000_000, "$1.5B")]
    [InlineData(1_049_999_999, "$1.0B")]
    [InlineData(1_050_000_000, "$1.1B")]
    [InlineData(-1_500_000_000, "-$1.5B")]
    [InlineData(int.MaxValue, "$2.1B")]
    [InlineData(int.MinValue, "-$2.1B")]
    public void ToKMB_integer(int amount, string expected) => Assert.Equal(expected, StringUtils.ToKMB(amount));

    /// <summary>
    /// Small amounts go down to the next whole number, so -3.2 gives $-4. Units from T upwards
    /// start before a full unit is reached: 1e11 is still $100.0B, but 5e11 is already $0.5T.
    /// Exactly 1e9 stays in millions here, while the int overload gives $1.0B.
    /// </summary>
    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(0.9f, "$0")]
    [InlineData(5.7f, "$5")]
    [InlineData(-0.5f, "$-1")]
    [InlineData(-3.2f, "$-4")]
    [InlineData(999f, "$999")]
    [InlineData(1000f, "$1,0K")]
    [InlineData(999.7f, "$1,0K")]
    [InlineData(999.2f, "$999")]
    [InlineData(999_999.4f, "$999,9K")]
    [InlineData(1234.5f, "$1,2K")]
    [InlineData(123_456_789f, "$123,4M")]
    [InlineData(1e9f, "$1,000,0M")]
    [InlineData(1.5e9f, "$1.5B")]
    [InlineData(2.5e9f, "$2.5B")]
    [InlineData(-2.5e9f, "-$2.5B")]
    [InlineData(1.25e9f, "$1.3B")]
    [InlineData(1e11f, "$100.0B")]
    [InlineData(5e11f, "$0.5T")]
    [InlineData(1e12f, "$1.0T")]
    [InlineData(2e14f, "$0.2Q")]
    [InlineData(3e17f, "$0.3P")]
    [InlineData(4e20f, "$0.4A")]
    [InlineData(5e23f, "$0.5L")]
    [InlineData(6e26f, "$0.6Z")]
    [InlineData(7e29f, "$0.7Y")]
    [InlineData(8e32f, "$0.8E")]
    [InlineData(9e35f, "$0.9W")]
    [InlineData(float.MaxValue, "$340.3W")]
    public void ToKMB_float(float amount, string expected) => Assert.Equal(expected, StringUtils.ToKMB(amount));

    [Fact]
    public void ToKMB_float_takes_seven_significant_digits_before_rounding()
    {
        // 1,234,567,936 is the float nearest 1.2345679e9; its seven digits 1.234568 round to $1.2B, and
        // 1.05e9 (stored as 1,049,999,872) reads as 1.050000 and rounds up.
        Assert.Equal("$1.2B", StringUtils.ToKMB(1.2345679e9f));
        // The int overload gives $1.0B for 1,049,999,999, so the two overloads part here.
        Assert.Equal("$1.1B", StringUtils.ToKMB(1.05e9f));
    }

    /// <summary>
    /// Negative zero compares equal to zero, so a test for amounts below zero does not catch it,
    /// yet .NET can print it with a minus.
    /// </summary>
    [Fact]
    public void ToKMB_float_negative_zero_reads_as_zero() => Assert.Equal("$0", StringUtils.ToKMB(-0f));

    [Fact]
    public void ToKMB_ignores_the_device_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting swaps the roles of dot and comma, so a formatter that followed the
            // culture would turn $1.5B into $1,5B.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("$1,2K", StringUtils.ToKMB(1234));
            Assert.Equal("$1.5B", StringUtils.ToKMB(1.5e9f));
            Assert.Equal("$1,2M", StringUtils.ToKMB(1_234_567f));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ToKMB_refuses_non_finite_amounts(float amount) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.ToKMB(amount));

    /// <summary>
    /// Seconds count to the nearest millisecond: 59.9996 becomes a full minute, and 0.0005 is the
    /// first value that is not zero. Hours wrap after a day while the minutes column gives the
    /// total, so 90,000 s (25 h) reads 01:00 and 1500 minutes. The singular "1 minute" stands for
    /// anything above zero and under a minute.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00", "00H:00m", "00:00:00", "00 Hours \n 00 Minutes", "0 minutes")]
    [InlineData(30f, "00:00", "00H:00m", "00:00:30", "00 Hours \n 00 Minutes", "1 minute")]
    [InlineData(59.9996f, "00:01", "00H:01m", "00:01:00", "00 Hours \n 01 Minutes", "1 minutes")]
    [InlineData(90f, "00:01", "00H:01m", "00:01:30", "00 Hours \n 01 Minutes", "1.5 minutes")]
    [InlineData(3725f, "01:02", "01H:02m", "01:02:05", "01 Hours \n 02 Minutes", "62.083333333333336 minutes")]
    [InlineData(90_000f, "01:00", "01H:00m", "01:00:00", "01 Hours \n 00 Minutes", "1500 minutes")]
    [InlineData(0.0004f, "00:00", "00H:00m", "00:00:00", "00 Hours \n 00 Minutes", "0 minutes")]
    [InlineData(0.0005f, "00:00", "00H:00m", "00:00:00", "00 Hours \n 00 Minutes", "1 minute")]
    public void Durations(float seconds, string oneLine, string hourMinutes, string withSeconds, string twoLines, string minutes)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The last column holds fractions such as 1.5 with a dot, so the culture is fixed
            // before comparing.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(oneLine, StringUtils.ToDateFromSecondsOneLine(seconds));
            Assert.Equal(hourMinutes, StringUtils.ToDateHourMinutes_Format1(seconds));
            Assert.Equal(withSeconds, StringUtils.ToDateFromSecondsOneLineWithSeconds(seconds));
            Assert.Equal(twoLines, StringUtils.ToDateFromSecondsTwoLines(seconds));
            Assert.Equal(minutes, StringUtils.ToDateMinutes_Format1(seconds));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// 1e30 is finite, so a check for NaN and infinity alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void Durations_refuse_negative_and_unrepresentable_seconds(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.ToDateFromSecondsOneLine(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.ToDateMinutes_Format1(seconds));
    }
}
