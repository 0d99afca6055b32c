using System.Numerics;
using System.Text;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Typography;

namespace Tavlo.Engine.Tests.Typography;

public sealed class TextLayoutTests
{
    private const string LongLine =
        "「サーバーとの通信に失敗しました。」電波の良いところで、もう一度お試しください。ちょっと待ってね！"
        + "召喚（しょうかん）したサーヴァントは、ずっと一緒にいます……よろしくお願いしますっ。";

    private static List<string> LineTexts(TextLayout layout)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            var sb = new StringBuilder();
            for (int i = line.FirstChar; i < line.FirstChar + line.CharCount; i++)
            {
                var c = layout.Chars[i];
                sb.Append(layout.Text, c.Index, c.Length);
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    [SkippableTheory]
    [InlineData(300f)]
    [InlineData(417f)]
    [InlineData(555f)]
    [InlineData(1000f)]
    public void ALongJapaneseLineWrapsWithoutBreakingTheLineStartAndEndRules(float width)
    {
        var face = TestFonts.NewLibrary().Regular;
        var layout = TextLayout.Build(LongLine, new TextSettings(face, 40, new Vector2(width, 5000)));
        var lines = LineTexts(layout);

        Assert.True(lines.Count > 1);
        Assert.Equal(LongLine, string.Concat(lines));
        foreach (var (line, info) in lines.Zip(layout.Lines))
        {
            Assert.False(LineBreaking.IsLineStartProhibited(char.ConvertToUtf32(line, 0)), $"line starts with {line[0]}: {line}");
            Assert.False(LineBreaking.IsLineEndProhibited(line[^1]), $"line ends with {line[^1]}: {line}");
            Assert.InRange(info.Width, 1, width + 0.01f);
        }
    }

    [SkippableFact]
    public void LatinWrapsAtSpacesAndAWordLongerThanTheLineBreaksBetweenLetters()
    {
        var face = TestFonts.NewLibrary().Regular;
        float one = TextLayout.Measure("brown fox", face, 40).X;
        var words = TextLayout.Build("The quick brown fox jumps", new TextSettings(face, 40, new Vector2(one + 5, 5000)));
        Assert.Equal(["The quick ", "brown fox ", "jumps"], LineTexts(words));

        var word = TextLayout.Build("Supercalifragilistic", new TextSettings(face, 40, new Vector2(150, 5000)));
        Assert.True(word.Lines.Count > 1);
        Assert.Equal("Supercalifragilistic", string.Concat(LineTexts(word)));
        Assert.All(word.Lines, l => Assert.True(l.Width <= 150.01f));
    }

    [SkippableFact]
    public void ExplicitLineBreaksAlignmentAndTruncation()
    {
        var face = TestFonts.NewLibrary().Regular;
        var settings = new TextSettings(face, 40, new Vector2(600, 1000)) { Alignment = TextAnchor.MiddleCenter };
        var layout = TextLayout.Build("一行目\r\n二\n", settings);
        Assert.Equal(["一行目\n", "二\n", ""], LineTexts(layout).Select(l => l.Replace("\r", "")).ToList());
        var (first, second) = (layout.Lines[0], layout.Lines[1]);
        Assert.Equal(300f, first.X + first.Width / 2, 0);
        Assert.Equal(300f, second.X + second.Width / 2, 0);
        Assert.Equal(500f, (layout.Lines[0].Y + layout.Lines[^1].Y + layout.LineHeight) / 2, 0);

        var right = TextLayout.Build("右", settings with { Alignment = TextAnchor.LowerRight });
        Assert.Equal(600f, right.Lines[0].X + right.Lines[0].Width, 0);
        Assert.Equal(1000f, right.Lines[0].Y + right.LineHeight, 0);

        var box = settings with { BoxSize = new Vector2(600, layout.LineHeight * 2.5f) };
        var cut = TextLayout.Build("一\n二\n三\n四", box);
        Assert.Equal(2, cut.Lines.Count);
        Assert.True(cut.Overflowed);
        Assert.Equal(4, TextLayout.Build("一\n二\n三\n四", box with { VerticalOverflow = VerticalWrapMode.Overflow }).Lines.Count);
    }

    [SkippableFact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var face = TestFonts.NewLibrary().Regular;
        var settings = new TextSettings(face, 80, new Vector2(400, 60)) { BestFit = true, MinSize = 10, MaxSize = 80 };
        var layout = TextLayout.Build("サーバーとの通信", settings);

        Assert.False(layout.Overflowed);
        Assert.Single(layout.Lines);
        Assert.InRange(layout.FontSize, 20, 79);
        Assert.True(TextLayout.Build("サーバーとの通信", settings with { BestFit = false, FontSize = layout.FontSize + 1 }).Overflowed);
    }

    [SkippableFact]
    public void MeasuringWithTheBundledFontScalesWithSizeAndMatchesAcrossPixelScales()
    {
        var library = TestFonts.NewLibrary();
        var small = TextLayout.Measure("こんにちは世界 AVA", library.Regular, 32);
        var large = TextLayout.Measure("こんにちは世界 AVA", library.Regular, 64);
        var halfScale = TextLayout.Measure("こんにちは世界 AVA", library.Regular, 64, pixelScale: 0.5f);

        Assert.InRange(small.X, 7 * 32 * 0.9f, 7 * 32 + 4 * 32);
        Assert.Equal(large.X, small.X * 2, large.X * 0.03f);
        Assert.Equal(large.X, halfScale.X, large.X * 0.03f);
        Assert.True(small.Y >= 32);
        Assert.Equal(0f, TextLayout.Measure("", library.Regular, 32).X);
    }

    [SkippableFact]
    public void CaretPositionsAndHitIndicesFollowTheCharacters()
    {
        var face = TestFonts.NewLibrary().Regular;
        var layout = TextLayout.Build("a𠮷b", new TextSettings(face, 40, new Vector2(1000, 100)));

        var afterA = layout.CaretPosition(1).X;
        var afterKanji = layout.CaretPosition(3).X;
        Assert.True(afterKanji > afterA);
        Assert.Equal(1, layout.IndexAt(new Vector2(afterA + 1, 10)));
        Assert.Equal(4, layout.IndexAt(new Vector2(900, 10)));
        Assert.Equal(0, layout.IndexAt(new Vector2(-50, 10)));
    }

    [SkippableFact]
    public void TheAtlasRasterisesEachGlyphOnceAndUploadsChangedPagesOnFlush()
    {
        var library = TestFonts.NewLibrary();
        var atlas = library.Atlas;
        int id = library.Regular.GetGlyphId('通');
        var glyph = atlas.GetGlyph(library.Regular, id, 48);
        Assert.NotNull(glyph.Page);
        Assert.Same(glyph.Page, atlas.GetGlyph(library.Regular, id, 48).Page);
        Assert.Equal(1, atlas.GlyphCount);
        atlas.GetGlyph(library.Regular, id, 24);
        Assert.Equal(2, atlas.GlyphCount);

        int version = glyph.Page!.Version;
        atlas.Flush();
        Assert.Equal(version + 1, glyph.Page.Version);
        atlas.Flush();
        Assert.Equal(version + 1, glyph.Page.Version);

        var page = glyph.Page.Image!;
        int x = (int)(glyph.Uv.X * page.Width), y = (int)(glyph.Uv.Y * page.Height);
        int covered = 0;
        for (int dy = 0; dy < glyph.Metrics.Height; dy++)
            for (int dx = 0; dx < glyph.Metrics.Width; dx++)
                covered += page.GetPixel(x + dx, y + dy).A > 0.5f ? 1 : 0;
        Assert.True(covered > glyph.Metrics.Width * glyph.Metrics.Height / 10, "the glyph's strokes are in the page");
        Assert.Equal(0, atlas.GetGlyph(library.Regular, library.Regular.GetGlyphId(' '), 48).Metrics.Width);
    }

    [SkippableFact]
    public void AnAtlasPastItsPagesStartsOverBetweenScenesAndItsPagesAreLetGo()
    {
        var library = TestFonts.NewLibrary();
        var atlas = library.Atlas;
        // Large sizes of many glyphs fill pages quickly.
        for (char c = '一'; atlas.Pages.Count <= GlyphAtlas.PagesKeptAcrossScenes; c++)
            atlas.GetGlyph(library.Regular, library.Regular.GetGlyphId(c), 200);
        var pages = atlas.Pages.ToArray();
        int generation = atlas.Generation;

        Assert.True(atlas.TrimAtSceneChange());
        Assert.Empty(atlas.Pages);
        Assert.Equal(0, atlas.GlyphCount);
        Assert.Equal(generation + 1, atlas.Generation);
        Assert.All(pages, page => Assert.True(page.IsReleased));

        atlas.GetGlyph(library.Regular, library.Regular.GetGlyphId('通'), 48);
        Assert.False(atlas.TrimAtSceneChange());
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void TheLocatorFallsBackToTheSystemFontAndOtherwiseNamesBothPlaces()
    {
        var empty = Directory.CreateTempSubdirectory("tavlo-fonts-").FullName;
        try
        {
            var systemFont = Path.Combine(empty, "system.ttf");
            File.WriteAllBytes(systemFont, [0]);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            Assert.Equal((systemFont, systemFont), FontLocator.Locate(log, empty, () => systemFont));
            Assert.True(sink.Contains(LogLevel.Warning, "system font"));

            var error = Assert.Throws<FileNotFoundException>(() => FontLocator.Locate(log, empty, () => null));
            Assert.Contains(FontLocator.RegularFileName, error.Message);
            Assert.Contains("fc-match", error.Message);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
