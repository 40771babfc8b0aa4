using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidegrove.Shell.Json;

/// <summary>
/// The shell's JSON mapper: public fields and properties, members matched by exact, case-sensitive name,
/// members a type does not declare skipped, declared members missing from the text left at their
/// construction values. Converters are added once at start (<see cref="JsonRegiter.Register"/>); reading
/// and writing may then happen on any thread.
/// </summary>
public static class JsonMapper
{
    private static JsonSerializerOptions s_Options = CreateOptions([]);

    /// <summary>The options in force; a new instance after each registration, so one already in use never changes.</summary>
    public static JsonSerializerOptions Options => s_Options;

    /// <summary>Adds <paramref name="converters"/> after those already registered; earlier ones win for the same type.</summary>
    public static void Register(IEnumerable<JsonConverter> converters) =>
        s_Options = CreateOptions(s_Options.Converters.Concat(converters));

    /// <summary>The JSON text of <paramref name="value"/>, written as its runtime type.</summary>
    public static string ToJson(object? value) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), s_Options);

    /// <summary>Maps <paramref name="json"/> onto a new <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not fit.</summary>
    public static T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, s_Options);

    /// <summary>Drops the registered converters; tests only.</summary>
    internal static void ResetForTests() => s_Options = CreateOptions([]);

    private static JsonSerializerOptions CreateOptions(IEnumerable<JsonConverter> converters)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // Texts are mostly Chinese and never embedded in HTML: write them as they are, not as \u escapes.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }
        return options;
    }
}
