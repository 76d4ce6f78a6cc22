/*
 * Feeds UTF-8 bytes straight to PrefsFile.Parse, with no file on disk, and pins down the prefs
 * format from both sides. One test turns well-formed text into typed values; the other hands over
 * broken text and checks that the exception names the file, the place and the reason.
 */
using System.Text;

namespace Breachline.Engine.Tests.Prefs;

public sealed class PrefsFileTests
{
    [Fact]
    public void A_file_written_by_hand_in_the_documented_form_reads()
    {
        // The name passed beside the bytes is the label that error messages start with, as the
        // second test shows.
        var values = PrefsFile.Parse("""
            {
              "version": 1,
              "values": {
                "TotalCash": { "i": 15 },
                "SensAim": { "f": 1.27 },
                "Tutorial": { "s": "NotDone" }
              }
            }
            """u8, "prefs.json");

        Assert.Equal(PrefValue.FromInt(15), values["TotalCash"]);
        Assert.Equal(PrefValue.FromFloat(1.27f), values["SensAim"]);
        Assert.Equal(PrefValue.FromString("NotDone"), values["Tutorial"]);
    }

    /// <summary>
    /// The expected text is a fragment, so a row can pin just the place or just the reason. The
    /// second row lacks its last closing brace, 4294967296 is 2 to the power 32, and 1e50 is beyond
    /// the float limit of about 3.4e38. The last row puts its bad value on the fourth line, which
    /// shows that lines count from 1.
    /// </summary>
    [Theory]
    [InlineData("", "prefs.json: the file is empty.")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1}}", "prefs.json: line 1")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1.5}}}", "(at $.values.a): \"i\" must hold a whole number")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":4294967296}}}", "\"i\" must hold a whole number that fits in 32 bits")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"f\":1e50}}}", "\"f\" must hold a number within the range of a float")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"s\":3}}}", "\"s\" must hold a string")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1,\"f\":2}}}", "more than one typed entry")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{}}}", "the value is empty")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"b\":true}}}", "unknown value type \"b\"")]
    [InlineData("{\"version\":1,\"values\":{\"a\":7}}", "a value must be an object")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1},\"a\":{\"i\":2}}}", "(at $.values")]
    [InlineData("{\"version\":1,\"values\":{},\"extra\":0}", "extra")]
    [InlineData("{\"values\":{}}", "version")]
    [InlineData("{\"version\":1}", "values")]
    [InlineData("{\"version\":1,\"values\":null}", "\"values\" is null")]
    [InlineData("{\"version\":2,\"values\":{}}", "version 2 is not one this build reads")]
    [InlineData("{\"version\":1,\"values\":{}} {}", "prefs.json: line 1")]
    [InlineData("{\n  \"version\": 1,\n  \"values\": {\n    \"SensAim\": {\"f\": \"fast\"}\n  }\n}", "line 4")]
    public void An_unreadable_file_is_named_with_the_place_and_the_reason(string text, string expected)
    {
        var e = Assert.Throws<PrefsFileException>(() => PrefsFile.Parse(Encoding.UTF8.GetBytes(text), "prefs.json"));

        // The label must lead the message whichever check refused the text.
        Assert.StartsWith("prefs.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
