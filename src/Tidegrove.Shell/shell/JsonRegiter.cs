using Tidegrove.Shell.Json;

namespace Tidegrove.Shell;

/// <summary>Registers the shell's JSON converters with the mapper, once per process, at the start-up component's creation. Main thread.</summary>
public static class JsonRegiter
{
    /// <summary>Adds the converters in their fixed order (type, float, 3-D vector, 2-D vector, quaternion, scene object); later calls do nothing.</summary>
    public static void Register()
    {
        if (JsonMapper.Options.Converters.Any(c => c is TypeJsonConverter))
        {
            return;
        }
        JsonMapper.Register(
        [
            new TypeJsonConverter(),
            new SingleJsonConverter(),
            new Vector3JsonConverter(),
            new Vector2JsonConverter(),
            new QuaternionJsonConverter(),
            new SceneObjectJsonConverter(),
        ]);
    }
}
