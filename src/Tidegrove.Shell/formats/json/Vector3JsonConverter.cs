using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>A 3-D vector as an object with the members "x", "y", "z" (in this order); reading takes the same shape.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    private static readonly string[] s_Names = ["x", "y", "z"];

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorMembers.Read(ref reader, s_Names, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", (double)value.X);
        writer.WriteNumber("y", (double)value.Y);
        writer.WriteNumber("z", (double)value.Z);
        writer.WriteEndObject();
    }
}
