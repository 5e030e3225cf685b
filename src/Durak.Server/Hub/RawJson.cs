using System.Text.Json;
using System.Text.Json.Serialization;

namespace Durak.Server.Hub;

/// <summary>A message the table wrote as JSON already, sent to the client as it is.</summary>
[JsonConverter(typeof(RawJsonConverter))]
public readonly struct RawJson(byte[] utf8)
{
    public byte[] Utf8 { get; } = utf8;
}

internal sealed class RawJsonConverter : JsonConverter<RawJson>
{
    public override RawJson Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("raw messages are only sent");

    public override void Write(Utf8JsonWriter writer, RawJson value, JsonSerializerOptions options) =>
        writer.WriteRawValue(value.Utf8, skipInputValidation: true);
}

/// <summary>What the hub reads and writes besides the protocol's own messages.</summary>
[JsonSerializable(typeof(RawJson))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
internal sealed partial class HubJson : JsonSerializerContext;
