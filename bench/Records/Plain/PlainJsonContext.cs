using System.Text.Json.Serialization;

namespace Pellory.Bench.Records.Plain;

[JsonSerializable(typeof(Dictionary<string, PlainRecord>))]
internal sealed partial class PlainJsonContext : JsonSerializerContext;
