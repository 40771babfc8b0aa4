using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>
/// A type object as its full name. Reading looks the name up in the shell's own assembly first, then by the
/// name alone (which also takes assembly-qualified names); an unknown name reads as null.
/// </summary>
public sealed class TypeJsonConverter : JsonConverter<Type>
{
    public override bool CanConvert(Type typeToConvert) => typeof(Type).IsAssignableFrom(typeToConvert);

    public override Type? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"a type is read from a JSON string, not {reader.TokenType}");
        }
        var name = reader.GetString()!;
        return typeof(TypeJsonConverter).Assembly.GetType(name) ?? Type.GetType(name);
    }

    public override void Write(Utf8JsonWriter writer, Type value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.FullName);
}
