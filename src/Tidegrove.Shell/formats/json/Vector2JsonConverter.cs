using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>A 2-D vector as an object with the members "x", "y" (in this order); reading takes the same shape.</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    private static readonly string[] s_Names = ["x", "y"];

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorMembers.Read(ref reader, s_Names, v);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", (double)value.X);
        writer.WriteNumber("y", (double)value.Y);
        writer.WriteEndObject();
    }
}
