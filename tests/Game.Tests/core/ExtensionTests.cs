/*
 * Pins how the string extensions ToBool, ToInt and ToFloat read text: spaces around the value are
 * accepted, and text that does not parse or does not fit the type gives false or zero instead of
 * an exception. The theories feed one string per case, and the last test repeats two parses under
 * a German culture.
 */
using Game.Core;

namespace Game.Tests.Core;

public class ExtensionTests
{
    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData(" true ", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBool(string? text, bool expected) => Assert.Equal(expected, text.ToBool());

    [Theory]
    [InlineData("", 0)]
    [InlineData(" 12 ", 12)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", 0)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData(null, 0)]
    public void ToInt(string? text, int expected) => Assert.Equal(expected, text.ToInt());

    /// <summary>
    /// "1e50" is beyond the range of float and "NaN" is a valid float text, yet both must come out
    /// as 0, so callers get a finite number.
    /// </summary>
    [Theory]
    [InlineData("abc", 0f)]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    [InlineData(" 0.5 ", 0.5f)]
    [InlineData("-2.25", -2.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("NaN", 0f)]
    [InlineData("1e50", 0f)]
    [InlineData("", 0f)]
    public void ToFloat(string text, float expected) => Assert.Equal(expected, text.ToFloat());

    [Fact]
    public void Parsers_ignore_the_current_culture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal separator as a comma and groups digits with a dot, so a
            // culture-bound parse would not read "0.5" as a half.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0.5f, "0.5".ToFloat());
            Assert.Equal(1000, "1000".ToInt());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }
}
