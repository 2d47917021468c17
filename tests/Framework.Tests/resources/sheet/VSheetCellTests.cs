/*
 * Pins how VSheetCell turns the text of one cell into a value. The Get methods answer bad or empty
 * text with a default instead of throwing, while the Try methods report whether the text was well
 * formed. Lists split on commas, and on a bar inside each element, unless a test passes its own
 * separators. The tests share no state and can run in any order.
 */
using Xunit;
using System.Numerics;
using Ostrel;

namespace Framework.Tests.resources.sheet;

public class VSheetCellTests
{
    /// <summary>
    /// Blanks around the text and letter case are ignored, as " FALSE " shows; text that is not one
    /// of the false forms, such as "yes", counts as true.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData(" FALSE ", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("yes", true)]
    public void Boolean_reads_empty_zero_and_false_as_false(string? cell, bool expected) =>
        Assert.Equal(expected, VSheetCell.GetBoolean(cell));

    [Theory]
    [InlineData("42", 42)]
    [InlineData("  -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]   // overflow gives the default
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    public void Int32_parses_or_gives_zero(string cell, int expected) => Assert.Equal(expected, VSheetCell.GetInt32(cell));

    /// <summary>
    /// Out-of-range numbers give 0 and do not wrap. The -1 row proves it, since wrapping would give
    /// 255; 256 would wrap to 0 anyway.
    /// </summary>
    [Theory]
    [InlineData("255", 255)]
    [InlineData(" 7 ", 7)]
    [InlineData("256", 0)]
    [InlineData("-1", 0)]
    public void Byte_is_bounded(string cell, int expected) => Assert.Equal((byte)expected, VSheetCell.GetByte(cell));

    /// <summary>
    /// .NET's float parsing accepts "NaN", so the 0 expected for it needs a check beyond a
    /// successful parse.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("-2.5e1", -25f)]
    [InlineData(" 0.25 ", 0.25f)]
    [InlineData("1,5", 15f)]        // the comma is a thousands separator, never a decimal point
    [InlineData("NaN", 0f)]
    [InlineData("x", 0f)]
    public void Float_uses_invariant_culture_with_thousands(string cell, float expected) =>
        Assert.Equal(expected, VSheetCell.GetFloat(cell));

    [Fact]
    public void Vector2_with_one_part_has_zero_y() => Assert.Equal(new Vector2(3, 0), VSheetCell.GetVector2("3"));

    [Fact]
    public void Vector3_reads_its_parts_and_zero_for_missing() => Assert.Equal(new Vector3(1, 2, 0), VSheetCell.GetVector3("1,2"));

    /// <summary>
    /// In the second row 300 is held to 255, -5 to 0, and 12.9 loses its fraction instead of
    /// rounding to 13. Missing parts are 255, so an empty cell is opaque white.
    /// </summary>
    [Theory]
    [InlineData("10,20,30", 10, 20, 30, 255)]
    [InlineData("300,-5,12.9,0", 255, 0, 12, 0)]
    [InlineData("", 255, 255, 255, 255)]
    public void Color32_clamps_truncates_and_fills_missing_with_255(string cell, int r, int g, int b, int a) =>
        Assert.Equal(new VColor32((byte)r, (byte)g, (byte)b, (byte)a), VSheetCell.GetColor32(cell));

    [Fact]
    public void Color_clamps_to_unit_range_and_keeps_white_for_missing() =>
        Assert.Equal(new VColor(1f, 0f, 0.5f, 1f), VSheetCell.GetColor("2,-1,0.5"));

    [Fact]
    public void List_skips_empty_parts_at_both_ends_and_doubled() =>
        Assert.Equal(new[] { "a", "b" }, VSheetCell.GetStringList(",a,,b,"));

    [Fact]
    public void Every_character_of_the_separator_text_splits()
    {
        // The separator text is a set of single characters, not one string to match whole.
        Assert.Equal(new[] { 1, 2, 3 }, VSheetCell.GetIntList("1;2|3", ";|"));
        // Split keeps empty parts, unlike the list readers: the ";," in the middle leaves one
        // between a and b, and the ends give one each.
        Assert.Equal(new[] { "", "a", "", "b", "" }, VSheetCell.Split(",a;,b;", ",;"));
    }

    /// <summary>
    /// A bad part holds its place as 0, so later elements keep their index; an empty part is
    /// dropped instead.
    /// </summary>
    [Fact]
    public void Int_list_keeps_bad_parts_as_zero() => Assert.Equal(new[] { 1, 0, 3 }, VSheetCell.GetIntList("1,x,3"));

    /// <summary>
    /// The comma parts the elements and the bar their components: "1|2" is (1, 2), and "3" has no
    /// second component, so its y is 0.
    /// </summary>
    [Fact]
    public void Vector2_list_reads_each_element_with_the_second_separator() =>
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 0) }, VSheetCell.GetVector2List("1|2,3"));

    [Fact]
    public void Int_list_list_gives_one_wrapper_per_outer_part()
    {
        // The commas give "1|50", an empty part, "2|30|" and "|". The empty one is dropped, which
        // leaves three lists.
        var lists = VSheetCell.GetIntListList("1|50,,2|30|,|");
        Assert.Equal(3, lists.Count);
        Assert.Equal(new[] { 1, 50 }, lists[0].list);
        Assert.Equal(new[] { 2, 30 }, lists[1].list);
        Assert.Empty(lists[2].list);   // "|" has only empty inner parts
    }

    [Fact]
    public void String_list_list_keeps_text_as_is() =>
        Assert.Equal(new[] { "US", "CA" }, VSheetCell.GetStringListList("US|CA,CN")[0].list);

    /// <summary>
    /// Empty text is well formed even though it holds no number. An overflow is not, so a caller
    /// can tell it from a real 0, which GetInt32 alone can't show.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("", true)]
    [InlineData("1x", false)]
    [InlineData("99999999999", false)]
    public void Int_well_formedness(string cell, bool ok) => Assert.Equal(ok, VSheetCell.TryInt32(cell, out _));

    /// <summary>
    /// The number is a limit on parts: three fail against 2, while "," passes because empty parts
    /// count as well formed.
    /// </summary>
    [Theory]
    [InlineData("1,2", 2, true)]
    [InlineData("1,2,3", 2, false)]
    [InlineData("1,a", 2, false)]
    [InlineData(",", 2, true)]
    public void Vector_well_formedness(string cell, int parts, bool ok) => Assert.Equal(ok, VSheetCell.TryFloats(cell, ",", parts));
}
