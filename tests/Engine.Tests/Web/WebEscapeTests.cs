/*
 * Checks the two kinds of escaping: Form for a single query value, where a space becomes "+", and
 * Address for a whole URL, whose structure must survive.
 */
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

public class WebEscapeTests
{
    [Theory]
    [InlineData("Tessel Drop Saga", "Tessel+Drop+Saga")]
    [InlineData("a&b=c?d/e", "a%26b%3Dc%3Fd%2Fe")]
    [InlineData("中", "%E4%B8%AD")]
    [InlineData("plain-text_1.2", "plain-text_1.2")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Form_escapes_a_query_value(string? text, string expected)
    {
        Assert.Equal(expected, WebEscape.Form(text));
        // Null becomes an empty string and cannot be restored, so it is left out of the round
        // trip.
        if (text is not null) Assert.Equal(text, WebEscape.FormDecode(expected));
    }

    /// <summary>
    /// An existing %20 stays as it is instead of becoming %2520.
    /// </summary>
    [Theory]
    [InlineData("https://h.example/Tessel Drop Saga/FB/0A.es3", "https://h.example/Tessel%20Drop%20Saga/FB/0A.es3")]
    [InlineData("http://h:9993/?a=1&b=%20x", "http://h:9993/?a=1&b=%20x")]
    [InlineData("http://h/中/\"q\"", "http://h/%E4%B8%AD/%22q%22")]
    [InlineData("http://h/😀", "http://h/%F0%9F%98%80")]
    public void Address_escapes_only_what_a_uri_cannot_hold(string address, string expected)
    {
        Assert.Equal(expected, WebEscape.Address(address));
    }
}
