using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Exceptions;
using FFMpegCore.Pipes;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Video;

namespace Tavlo.Desktop;

/// <summary>
/// One movie decoded by ffmpeg processes: ffprobe reads the streams, one ffmpeg writes the sound track
/// to a temporary WAV file (the whole track is small: 14 s of 16-bit stereo is about 2.5 MB) and
/// another streams raw RGBA frames at a constant frame rate into this process, scaled to the asked
/// size. Both run at once; the movie counts as open when the sound is ready. Cancelling (dispose)
/// stops both processes.
/// </summary>
public sealed class FfmpegVideoDecoder : WorkerVideoDecoder
{
    private const double DefaultFrameRate = 24;

    private readonly string _path;
    private readonly int _width;
    private readonly int _height;
    private readonly FFOptions _options;

    public FfmpegVideoDecoder(string path, int width, int height, FFOptions options)
        : base(capacity: 6)
    {
        _path = path;
        _width = width;
        _height = height;
        _options = options;
    }

    protected override async Task DecodeAsync(CancellationToken cancellation)
    {
        // ffmpeg's arguments are one quoted command line: a quote in the path would change the command.
        if (_path.Contains('"'))
            throw new ArgumentException($"The movie path \"{_path}\" holds a double quote, which cannot be handed to ffmpeg");
        if (!_path.Contains("://", StringComparison.Ordinal) && !File.Exists(_path))
            throw new FileNotFoundException($"The movie file \"{_path}\" was not found", _path);

        var analysis = await FFProbe.AnalyseAsync(_path, _options, null, cancellation).ConfigureAwait(false);
        var video = analysis.PrimaryVideoStream
            ?? throw new InvalidDataException($"\"{Path.GetFileName(_path)}\" has no picture track");
        int width = _width > 0 ? _width : video.Width ?? 0;
        int height = _height > 0 ? _height : video.Height ?? 0;
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"\"{Path.GetFileName(_path)}\" gives no picture size");
        double rate = video.AverageFrameRate > 0 ? video.AverageFrameRate : video.RealFrameRate > 0 ? video.RealFrameRate : DefaultFrameRate;

        using var both = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var frames = DecodeFramesAsync(width, height, rate, both.Token);
        try
        {
            AudioClip? sound = analysis.PrimaryAudioStream is null ? null : await ExtractSoundAsync(both.Token).ConfigureAwait(false);
            SetInfo(new VideoStreamInfo(width, height, rate, analysis.Duration.TotalSeconds, sound));
            await frames.ConfigureAwait(false);
        }
        catch
        {
            // The other process must not stay blocked on a pipe nobody reads.
            await both.CancelAsync().ConfigureAwait(false);
            await frames.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
            throw;
        }
    }

    protected override string DescribeFailure(Exception exception) => exception switch
    {
        FFMpegException or FFProbeException => $"ffmpeg could not decode \"{Path.GetFileName(_path)}\": {exception.Message}",
        _ => exception.Message,
    };

    private async Task DecodeFramesAsync(int width, int height, double rate, CancellationToken cancellation)
    {
        int size = width * height * 4;
        var sink = new StreamPipeSink(async (stream, _) =>
        {
            for (long index = 0; ; index++)
            {
                var pixels = RentPixels(size);
                // Pipe reads return partial chunks; a short last read is the end of the stream.
                if (await stream.ReadAtLeastAsync(pixels, size, throwOnEndOfStream: false, cancellation).ConfigureAwait(false) < size)
                    return;
                await DeliverAsync(new VideoFrame(index / rate, width, height, pixels), cancellation).ConfigureAwait(false);
            }
        });
        await FFMpegArguments
            .FromFileInput(_path)
            .OutputToPipe(sink, o => o
                .WithCustomArgument("-an")
                .WithVideoFilters(f => f.Scale(width, height))
                .WithFrameRate(rate)
                .ForceFormat("rawvideo")
                .WithPixelFormat("rgba"))
            .CancellableThrough(cancellation)
            .ProcessAsynchronously(true, _options, cancellation)
            .ConfigureAwait(false);
    }

    private async Task<AudioClip> ExtractSoundAsync(CancellationToken cancellation)
    {
        string wav = Path.Combine(Path.GetTempPath(), "tavlo-movie-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            await FFMpegArguments
                .FromFileInput(_path)
                .OutputToFile(wav, true, o => o.WithCustomArgument("-vn -acodec pcm_s16le"))
                .CancellableThrough(cancellation)
                .ProcessAsynchronously(true, _options, cancellation)
                .ConfigureAwait(false);
            cancellation.ThrowIfCancellationRequested();
            byte[] bytes = await File.ReadAllBytesAsync(wav, cancellation).ConfigureAwait(false);
            return AudioClip.FromBytes(Path.GetFileNameWithoutExtension(_path), bytes);
        }
        finally
        {
            try
            {
                File.Delete(wav);
            }
            catch (IOException)
            {
            }
        }
    }
}
