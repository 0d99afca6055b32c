using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavlo.Settings;

/// <summary>The settings file's reader, made at build time so that a trimmed, compiled-ahead program reads it too.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(TavloSettings))]
internal sealed partial class TavloSettingsJson : JsonSerializerContext;
