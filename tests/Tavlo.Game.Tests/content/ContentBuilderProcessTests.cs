namespace Tavlo.Game.Tests;

/// <summary>The builder as a program: the same sources give the same bytes; broken sources stop it.</summary>
[Collection(FreshContentBuildCollection.Name)]
public sealed class ContentBuilderProcessTests(FreshContentBuild build) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AFreshBuildIsByteIdenticalToTheBuildTheProjectMadeOfTheSameSources()
    {
        build.AssertBuilt();
        // Each build stamps its folder with a fingerprint of what it was told its inputs are, and its nginx
        // configuration names the folder it serves; the rest is the content.
        var fresh = ContentBuilderRun.Hashes(build.Output);
        var made = ContentBuilderRun.Hashes(Path.Combine(ContentBuilderRun.RepoRoot, "artifacts", "content"));
        foreach (string own in new[] { Tavlo.ContentBuilder.Fingerprint.StampName, Tavlo.ContentBuilder.Packaging.NginxConfig.FileName })
        {
            fresh.Remove(own);
            made.Remove(own);
        }
        Assert.True(fresh.Count > 250, $"only {fresh.Count} files");
        var differing = fresh.Keys.Union(made.Keys).Where(k => fresh.GetValueOrDefault(k) != made.GetValueOrDefault(k)).ToList();
        Assert.True(differing.Count == 0, "the builds differ in " + string.Join(", ", differing));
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
