using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WriteReplacesTheFileAndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(_folder, "record.dat");
        File.WriteAllBytes(path, [1, 2, 3]);

        AtomicFile.WriteAllBytes(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndRemovesTheTemporaryOne()
    {
        // The rename cannot go over a folder of the same name.
        string path = Path.Combine(_folder, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), [9]);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1], Path.Combine(_folder, "taken.part")));

        Assert.Equal([9], File.ReadAllBytes(Path.Combine(path, "inside")));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void AWriteThatMayNotOverwriteFailsOnAnExistingFileAndLeavesIt()
    {
        string path = Path.Combine(_folder, "photo.png");
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [4, 5], overwrite: false));
        AtomicFile.WriteAllBytes(Path.Combine(_folder, "photo_2.png"), [4, 5], overwrite: false);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(_folder, "photo_2.png")));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void ReplaceMovesAFinishedFileOverTheTarget()
    {
        string path = Path.Combine(_folder, "archive.bin");
        File.WriteAllBytes(path, [1]);
        File.WriteAllBytes(path + ".tmp", [2, 3]);

        AtomicFile.Replace(path + ".tmp", path);

        Assert.Equal([2, 3], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
