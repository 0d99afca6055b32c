/*
 * Checks which UTF-16 code units a player name may contain and how text is filtered to one range.
 * One unit outside the ranges makes a whole name invalid.
 */
namespace Tavlo.Game.Tests;

public sealed class StringUtilsTests
{
    /// <summary>
    /// An emoji is a surrogate pair, and neither half lies in a range. An empty name has no unit
    /// that could fail, so it is valid.
    /// </summary>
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
    public void NamesAreValidOnlyWhenEveryCodeUnitLiesInARange(string name, bool valid)
        => Assert.Equal(valid, StringUtils.isStringValid(name));

    [Fact]
    public void RangeEndsAreIncludedAndTheirNeighboursAreNot()
    {
        foreach (var (min, max) in StringUtils.JapaneseRange)
        {
            Assert.True(StringUtils.isCharacterValid((char)min));
            Assert.True(StringUtils.isCharacterValid((char)max));
        }
        // Neighbours are written out because max + 1 of one range could belong to another.
        Assert.False(StringUtils.isCharacterValid('\u001F'));
        Assert.False(StringUtils.isCharacterValid('\u007F'));
        Assert.False(StringUtils.isCharacterValid('\u3000'));
        Assert.False(StringUtils.isCharacterValid('\u27C0'));
    }

    [Fact]
    public void CharsInRangeKeepTheirOrderAndDropTheRest()
    {
        Assert.Equal("やまだ", StringUtils.GetCharsInRange("山や田ま😀だ", StringUtils.HiraganaRange.min, StringUtils.HiraganaRange.max));
        // Null gives an empty string even when the range covers every code unit.
        Assert.Equal("", StringUtils.GetCharsInRange(null, 0, 0xFFFF));
    }
}
