namespace Tavlo.ContentBuilder;

/// <summary>
/// An exclusive lock file beside the output folder, so that projects built in parallel never run
/// two builders over the same outputs; the second waits and then finds the outputs current.
/// The file stays behind: deleting it on close would let a waiter lock the old, unlinked file while a
/// newcomer locks a new one.
/// </summary>
public sealed class OutputLock : IDisposable
{
    private readonly FileStream _file;

    private OutputLock(FileStream file) => _file = file;

    public static OutputLock Acquire(string outDir, TimeSpan timeout)
    {
        string path = outDir.TrimEnd('/', '\\') + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(200);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
