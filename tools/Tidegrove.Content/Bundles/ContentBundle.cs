namespace Tidegrove.Content.Bundles;

/// <summary>One bundle of the content manifest.</summary>
public sealed class ContentBundle
{
    /// <summary>Bundle (file) name: letters, digits, '.', '_' and '-'.</summary>
    public string Name { get; set; } = "";

    /// <summary>Bundles this one needs loaded beside it, besides those its prefabs refer to.</summary>
    public List<string> Dependencies { get; set; } = [];

    /// <summary>Assets read from files of the content folder.</summary>
    public List<ContentAsset> Assets { get; set; } = [];

    /// <summary>Prefabs built by code in the pipeline.</summary>
    public List<ContentPrefab> Prefabs { get; set; } = [];
}
