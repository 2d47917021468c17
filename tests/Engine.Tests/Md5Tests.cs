/*
 * Checks Md5.OfText against known digests; the non-ASCII row only matches when the text is encoded
 * as UTF-8 before it is hashed.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class Md5Tests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("中文", "A7BAC2239FCDCB3A067903D8077C4A07")]
    public void Digest_of_utf8_text_is_upper_hex(string text, string expected)
    {
        Assert.Equal(expected, Md5.OfText(text));
    }
}
