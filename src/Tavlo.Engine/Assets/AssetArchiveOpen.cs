namespace Tavlo.Engine.Assets;

/// <summary>
/// An archive being opened in the background. Its state changes only when the engine polls, at the
/// start of a frame, so a task that waits a frame at a time sees it finish on a later frame.
/// </summary>
public sealed class AssetArchiveOpen
{
    private readonly Task<AssetArchive?> _work;

    internal AssetArchiveOpen(Task<AssetArchive?> work) => _work = work;

    public bool IsDone { get; private set; }

    /// <summary>The open archive once done; null when the open failed (the failure is logged).</summary>
    public AssetArchive? Archive { get; private set; }

    /// <summary>
    /// For an engine that is shutting down: an archive that arrives after nobody polls any more is
    /// closed as soon as it is open, so its file is not held until the next garbage collection.
    /// </summary>
    internal void CloseWhenFinished()
        => _work.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Close(); }, TaskScheduler.Default);

    /// <summary>Takes over the result of the background work if it has finished; true when done.</summary>
    internal bool Poll()
    {
        if (IsDone || !_work.IsCompleted)
            return IsDone;
        IsDone = true;
        Archive = _work.IsCompletedSuccessfully ? _work.Result : null;
        return true;
    }
}
