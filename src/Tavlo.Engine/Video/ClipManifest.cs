using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavlo.Engine.Video;

/// <summary>
/// The engine's own movie file, a "clip": a zip holding this manifest (<see cref="EntryName"/>), one
/// JPEG per frame in order (<see cref="FrameEntry"/>) and, when the movie has sound, the whole sound
/// track as a WAV file (<see cref="SoundEntry"/>). Every part decodes with the engine's own libraries,
/// so a movie plays on any machine with nothing installed.
/// </summary>
public sealed record ClipManifest(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("frameRate")] double FrameRate,
    [property: JsonPropertyName("frames")] int FrameCount)
{
    public const string EntryName = "clip.json";
    public const string SoundEntry = "sound.wav";

    /// <summary>The movie's length: every frame shown for one frame time.</summary>
    [JsonIgnore]
    public double Length => FrameCount / FrameRate;

    /// <summary>The zip entry of frame <paramref name="index"/>, counted from 0.</summary>
    public static string FrameEntry(int index) => "frames/" + index.ToString("D5", CultureInfo.InvariantCulture) + ".jpg";

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, ClipManifestJson.Default.ClipManifest);

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> when it is no manifest or its numbers make no movie.</summary>
    public static ClipManifest Parse(byte[] json)
    {
        ClipManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(json, ClipManifestJson.Default.ClipManifest);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The clip's {EntryName} is not a manifest: {ex.Message}", ex);
        }
        if (manifest is null || manifest.Width <= 0 || manifest.Height <= 0 || !(manifest.FrameRate > 0) || double.IsInfinity(manifest.FrameRate) || manifest.FrameCount <= 0)
            throw new InvalidDataException($"The clip's {EntryName} gives no playable movie ({manifest?.Width}×{manifest?.Height}, {manifest?.FrameRate} fps, {manifest?.FrameCount} frames)");
        return manifest;
    }
}
