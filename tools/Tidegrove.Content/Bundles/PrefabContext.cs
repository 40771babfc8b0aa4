using Tidegrove.Content.Cli;
using Tidegrove.Platform.Core;

namespace Tidegrove.Content.Bundles;

/// <summary>What a prefab factory may refer to: the other assets of the content, by project path.</summary>
public sealed class PrefabContext
{
    private readonly Func<string, EngineObject?> m_Find;

    internal PrefabContext(string prefabPath, Func<string, EngineObject?> find)
    {
        PrefabPath = prefabPath;
        m_Find = find;
    }

    /// <summary>Project path of the prefab being built.</summary>
    public string PrefabPath { get; }

    /// <summary>
    /// The asset of a project path (a sprite, texture, text asset or an earlier prefab) to put into a serialized
    /// field; the saved prefab refers to it in its bundle, which becomes a dependency.
    /// </summary>
    public T Asset<T>(string path) where T : EngineObject =>
        m_Find(path) as T ?? throw new ContentException(PrefabPath, "refers to " + path + ", which is not a " + typeof(T).Name + " of the content");
}
