namespace Tavlo.Game.Tests;

public sealed class StringUtilsTests
{
    [Theory]
    [InlineData("山田 太郎", true)]
    [InlineData("山田\u3000太郎", false)]
    [InlineData("ひらがな・カタカナ", true)]
    [InlineData("ＴＡＶＬＯ１２３ｚ", true)]
    [InlineData("ｚ\uFF5B", false)]
    [InlineData("☆♪✿", true)]
    [InlineData("😀", false)]
    [InlineData("山田😀太郎", false)]
    [InlineData("\u00E9", false)]
    [InlineData("~ !", true)]
    [InlineData("", true)]
    [InlineData("\u9FBF\u9FC0", false)]
    public void Names_are_valid_only_when_every_code_unit_lies_in_a_range(string name, bool valid)
        => Assert.Equal(valid, StringUtils.isStringValid(name));

    [Fact]
    public void Range_ends_are_included_and_their_neighbours_are_not()
    {
        foreach (var (min, max) in StringUtils.JapaneseRange)
        {
            Assert.True(StringUtils.isCharacterValid((char)min));
            Assert.True(StringUtils.isCharacterValid((char)max));
        }
        Assert.False(StringUtils.isCharacterValid('\u001F'));
        Assert.False(StringUtils.isCharacterValid('\u007F'));
        Assert.False(StringUtils.isCharacterValid('\u3000'));
        Assert.False(StringUtils.isCharacterValid('\u27C0'));
    }

    [Fact]
    public void Chars_in_range_keep_their_order_and_drop_the_rest()
    {
        Assert.Equal("やまだ", StringUtils.GetCharsInRange("山や田ま😀だ", StringUtils.HiraganaRange.min, StringUtils.HiraganaRange.max));
        Assert.Equal("", StringUtils.GetCharsInRange(null, 0, 0xFFFF));
    }
}
