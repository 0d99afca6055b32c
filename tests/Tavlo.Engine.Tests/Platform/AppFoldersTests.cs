using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Tests.Platform;

public sealed class AppFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string?, string?, string> DataFolders => new()
    {
        // override, XDG_DATA_HOME, expected persistent-data folder below the temp root
        { null, "xdg", "xdg/Tavlo" },
        { null, null, "home/.local/share/Tavlo" },
        { null, "", "home/.local/share/Tavlo" },
        { "custom/data", "xdg", "custom/data" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void PersistentDataFollowsTheOverrideThenXdgThenHomeAndIsCreated(string? dataDirOverride, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg == null ? null : xdg.Length == 0 ? "" : Path.Combine(_root, xdg),
            ["HOME"] = Path.Combine(_root, "home"),
        };
        string program = Path.Combine(_root, "bin");

        var folders = AppFolders.Default(dataDirOverride == null ? null : Path.Combine(_root, dataDirOverride), n => environment.GetValueOrDefault(n), program);

        Assert.Equal(Path.Combine(_root, expected), folders.PersistentData);
        Assert.True(Directory.Exists(folders.PersistentData));
        Assert.Equal(Path.Combine(program, "StreamingAssets"), folders.StreamingAssets);
        Assert.Equal(Path.Combine(program, "Resources"), folders.Resources);
        Assert.False(Directory.Exists(folders.Resources));
    }

    [Fact]
    public void ARelativeXdgDataHomeIsIgnored()
    {
        var folders = AppFolders.Default(null, n => n == "HOME" ? Path.Combine(_root, "home") : "relative/xdg", _root);

        Assert.Equal(Path.Combine(_root, "home", ".local", "share", "Tavlo"), folders.PersistentData);
    }

    [Fact]
    public void ARelativeOverrideBecomesAbsolute()
    {
        var folders = AppFolders.ForRoot(Path.GetRelativePath(Environment.CurrentDirectory, _root));

        Assert.Equal(Path.Combine(_root, "PersistentData"), folders.PersistentData);
        Assert.True(Path.IsPathFullyQualified(folders.StreamingAssets));
    }
}
