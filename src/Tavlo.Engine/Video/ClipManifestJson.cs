using System.Text.Json.Serialization;

namespace Tavlo.Engine.Video;

/// <summary>The clip manifest's reader and writer, made at build time so that a trimmed, compiled-ahead program has them.</summary>
[JsonSerializable(typeof(ClipManifest))]
internal sealed partial class ClipManifestJson : JsonSerializerContext;
