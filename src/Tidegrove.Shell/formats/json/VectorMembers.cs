using System.Text.Json;

namespace Tidegrove.Shell.Json;

/// <summary>Reads the lower-case numeric members of a vector-like JSON object, skipping any others.</summary>
internal static class VectorMembers
{
    /// <summary>Fills <paramref name="values"/> from the members named by <paramref name="names"/>; members absent stay 0.</summary>
    public static void Read(ref Utf8JsonReader reader, ReadOnlySpan<string> names, scoped Span<float> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"a vector is read from a JSON object, not {reader.TokenType}");
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var index = name is null ? -1 : names.IndexOf(name);
            if (index >= 0)
            {
                values[index] = (float)reader.GetDouble();
            }
            else
            {
                reader.Skip();
            }
        }
    }
}
