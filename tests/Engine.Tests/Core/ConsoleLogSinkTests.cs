/*
 * Checks that ConsoleLogSink.StripRichText removes color, size, b and i tags, in capitals too, but
 * leaves loose comparison signs and a type argument such as int in angle brackets as they are.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public sealed class ConsoleLogSinkTests
{
    [Theory]
    [InlineData("<color=yellow>onEvent : Game_start</color>", "onEvent : Game_start")]
    [InlineData("<b>bold</b> and <i>it</i> <size=30>big</size>", "bold and it big")]
    [InlineData("<COLOR=#FF0000>red</COLOR>", "red")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("List<int> stays", "List<int> stays")]
    [InlineData("plain", "plain")]
    public void Rich_text_tags_leave_the_console_line(string message, string shown) =>
        Assert.Equal(shown, ConsoleLogSink.StripRichText(message));
}
