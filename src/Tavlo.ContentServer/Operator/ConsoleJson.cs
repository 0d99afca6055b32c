using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavlo.ContentServer;

/// <summary>The console's replies as JSON, in the web's camel case, made at build time so that a trimmed, compiled-ahead program has them.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(FiguresReply))]
internal sealed partial class ConsoleJson : JsonSerializerContext;
