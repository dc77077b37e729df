/*
 * Checks how outside text is made fit for a log line: control characters, bidirectional overrides
 * and backslashes become visible escapes, while ordinary letters and emoji pass through. Null has
 * its own marker. Text over the limit is cut and its full length appended.
 */
namespace Kavlo.Foundation.Tests
{
    public class LogExcerptTests
    {
        [Theory]
        [InlineData("plain answer", "plain answer")]
        [InlineData("line\nbreak\r\ttab", "line\\nbreak\\r\\ttab")]
        [InlineData("\u001b[31mred\u001b[0m", "\\x1B[31mred\\x1B[0m")]
        [InlineData("nul\0bel\u0007del\u007f", "nul\\x00bel\\x07del\\x7F")]
        [InlineData("bad \uFFFD byte", "bad \\uFFFD byte")]
        [InlineData("bidi \u202Eevil", "bidi \\u202Eevil")]
        [InlineData("back\\slash", "back\\\\slash")]
        [InlineData("Grüße 😀", "Grüße 😀")]
        [InlineData(null, "(none)")]
        public void OutsideTextIsEscapedSoALogLineStaysOneReadableLine(string text, string expected)
        {
            Assert.Equal(expected, Log.Excerpt(text));
        }

        [Fact]
        public void ALongAnswerIsCutAndItsLengthNamed()
        {
            var text = new string('x', 10_000);
            var excerpt = Log.Excerpt(text);
            // The limit counts the kept characters only, so the excerpt with its suffix is longer
            // than ExcerptLength. With a limit of 3, abcdef keeps abc and reports 6.
            Assert.Equal(new string('x', Log.ExcerptLength) + "… (10000 characters)", excerpt);
            Assert.Equal("abc… (6 characters)", Log.Excerpt("abcdef", 3));
            // Built here: a test case's text would lose a lone surrogate on its way to the runner.
            Assert.Equal("lone \\uD800 half", Log.Excerpt("lone " + (char)0xD800 + " half"));
        }
    }
}
