using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Tests.Storage;

public sealed class BatchedFlushTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-flush-").FullName;
    private readonly string _other = Directory.CreateTempSubdirectory("tavlo-flush-other-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_other, recursive: true);
    }

    [Fact]
    public async Task EveryFileHandedInFromManyThreadsAndFoldersCompletesAndTheFlusherStartsAgainAfterwards()
    {
        var flush = new BatchedFlush();
        // From several threads at once and from two folders, as parallel downloads hand them in.
        var flushed = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(async () =>
        {
            string path = Path.Combine(i % 2 == 0 ? _folder : _other, $"{i}.bin");
            await File.WriteAllBytesAsync(path, new byte[64 * 1024 + i]);
            await flush.FlushAsync(path);
            return path;
        })));

        Assert.Equal(40, flushed.Distinct().Count());
        // A flush after the burst has ended starts a batch of its own.
        string late = Path.Combine(_folder, "late.bin");
        File.WriteAllBytes(late, [1]);
        await flush.FlushAsync(late);
    }

    [Fact]
    public async Task AFileThatCannotBeFlushedFaultsItsOwnTaskOnly()
    {
        var flush = new BatchedFlush();

        await Assert.ThrowsAnyAsync<IOException>(() => flush.FlushAsync(Path.Combine(_folder, "missing.bin")));
        string present = Path.Combine(_folder, "present.bin");
        File.WriteAllBytes(present, [1, 2, 3]);
        await flush.FlushAsync(present);
    }
}
