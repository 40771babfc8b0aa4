using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>
/// Single-precision floats written widened to double precision (0.1f is written 0.10000000149011612) and read
/// narrowed back, so a written value reads back as the same float.
/// </summary>
public sealed class SingleJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (float)reader.GetDouble();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue((double)value);
}
