using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Tests;

public sealed class JavaNumberFormatTests
{
    [Theory]
    [InlineData(1e20, "1.0E20")]
    [InlineData(1e-5, "1.0E-5")]
    [InlineData(1.5e-7, "1.5E-7")]
    [InlineData(0.001, "0.001")]
    [InlineData(0.1, "0.1")]
    [InlineData(100.0, "100.0")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(9999999.0, "9999999.0")]
    [InlineData(1e7, "1.0E7")]
    [InlineData(123456789.125, "1.23456789125E8")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(0.0, "0.0")]
    [InlineData(1.0 / 3, "0.3333333333333333")]
    [InlineData(12.300000190734863, "12.300000190734863")]
    [InlineData(double.MaxValue, "1.7976931348623157E308")]
    [InlineData(double.Epsilon, "4.9E-324")]
    public void Doubles_print_in_the_hosted_form(double value, string expected)
    {
        Assert.Equal(expected, JavaNumberFormat.Format(value));
    }
}
