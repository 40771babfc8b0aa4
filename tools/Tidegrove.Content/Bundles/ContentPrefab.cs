namespace Tidegrove.Content.Bundles;

/// <summary>One prefab of a bundle, built by a registered <see cref="IPrefabFactory"/>.</summary>
public sealed class ContentPrefab
{
    /// <summary>Project path of the prefab, for example "Assets/GameData/Prefabs/UI/Panel.prefab".</summary>
    public string Path { get; set; } = "";

    /// <summary>Name of the factory that builds it.</summary>
    public string Factory { get; set; } = "";
}
