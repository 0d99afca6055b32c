/*
 * Names the states of a download; HttpDownloadClient ends failed runs as Completed too.
 */
namespace Tavlo.Game;

public enum DownloadStatus
{
    Initialized = 0,
    Waiting = 1,
    Downloading = 2,
    Pausing = 3,
    Paused = 4,
    Canceling = 5,
    Canceled = 6,
    Completed = 7,
}
