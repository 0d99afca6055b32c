namespace Tavlo.Game.Tests;

/// <summary>The builder as a program: the same sources give the same bytes; broken sources stop it.</summary>
public sealed class ContentBuilderProcessTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void TwoBuildsOfTheSameSourcesAreByteIdentical()
    {
        string a = Path.Combine(_root, "a"), b = Path.Combine(_root, "b");
        foreach (string output in new[] { a, b })
        {
            var (code, log) = ContentBuilderRun.Run("--content", ContentBuilderRun.ContentDir, "--out", output, "--force");
            Assert.True(code == 0, log);
        }
        var first = ContentBuilderRun.Hashes(a);
        var second = ContentBuilderRun.Hashes(b);
        Assert.True(first.Count > 250, $"only {first.Count} files");
        var differing = first.Keys.Union(second.Keys).Where(k => first.GetValueOrDefault(k) != second.GetValueOrDefault(k)).ToList();
        Assert.True(differing.Count == 0, "the builds differ in " + string.Join(", ", differing));
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("a short line", "values, the header has")]
    [InlineData("a second special rate", "exactly one row must have the rate \"-\"")]
    [InlineData("a missing anchor", "id 77 is missing")]
    [InlineData("an unknown class", "unknown class")]
    public void ABrokenCatalogueSourceFailsTheBuildWithItsReasonAndWritesNothing(string fault, string message)
    {
        string content = Path.Combine(_root, "content"), output = Path.Combine(_root, "out");
        Directory.CreateDirectory(content);
        foreach (string file in Directory.EnumerateFiles(ContentBuilderRun.ContentDir))
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        var lines = File.ReadAllLines(Path.Combine(content, "servants.tsv")).ToList();
        int row = lines.FindIndex(l => l.StartsWith("77\t", StringComparison.Ordinal));
        switch (fault)
        {
            case "a short line": lines[5] = string.Join('\t', lines[5].Split('\t').SkipLast(1)); break;
            case "a second special rate": lines[5] = ReplaceColumn(lines[5], 1, "-"); break;
            case "a missing anchor": lines.RemoveAt(row); break;
            case "an unknown class": lines[5] = ReplaceColumn(lines[5], 2, "Archer"); break;
        }
        File.WriteAllLines(Path.Combine(content, "servants.tsv"), lines);

        var (code, log) = ContentBuilderRun.Run("--content", content, "--out", output);

        Assert.Equal(1, code);
        Assert.Contains(message, log);
        Assert.False(Directory.Exists(output));
    }

    private static string ReplaceColumn(string line, int column, string value)
    {
        string[] values = line.Split('\t');
        values[column] = value;
        return string.Join('\t', values);
    }
}
