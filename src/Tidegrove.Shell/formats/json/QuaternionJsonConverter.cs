using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>A quaternion as an object with the members "x", "y", "z", "w" (in this order); reading takes the same shape.</summary>
public sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    private static readonly string[] s_Names = ["x", "y", "z", "w"];

    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[4];
        VectorMembers.Read(ref reader, s_Names, v);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", (double)value.X);
        writer.WriteNumber("y", (double)value.Y);
        writer.WriteNumber("z", (double)value.Z);
        writer.WriteNumber("w", (double)value.W);
        writer.WriteEndObject();
    }
}
