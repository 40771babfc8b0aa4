using System.Text.Json;
using System.Text.Json.Serialization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Json;

/// <summary>
/// A scene-object reference written as {"name": its name}, or {"name": "Prefab为Null"} when the reference is
/// empty or the object destroyed. Scene objects cannot be made from JSON, so reading one fails.
/// </summary>
public sealed class SceneObjectJsonConverter : JsonConverter<SceneObject>
{
    /// <summary>The name written for an empty or destroyed reference.</summary>
    public const string NullName = "Prefab为Null";

    public override bool HandleNull => true;

    public override SceneObject Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new JsonException("a scene object cannot be read from JSON");

    public override void Write(Utf8JsonWriter writer, SceneObject? value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("name", EngineObject.IsAlive(value) ? value.Name : NullName);
        writer.WriteEndObject();
    }
}
