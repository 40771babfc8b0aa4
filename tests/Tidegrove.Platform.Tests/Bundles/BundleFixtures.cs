using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Tests.Bundles;

/// <summary>A component with serialized fields: a reference inside its template, one to an asset, plain values.</summary>
public sealed class Badge : Component, ISerializationHooks
{
    public int Score;
    public string Label = "";
    public TransformNode? Target;
    public Sprite? Icon;

    /// <summary>The thread that finished loading this component (not serialized: private without the attribute).</summary>
    private int m_LoadedOnThread;

    public int LoadedOnThread => m_LoadedOnThread;

    public void OnBeforeSave()
    {
    }

    public void OnAfterLoad() => m_LoadedOnThread = Environment.CurrentManagedThreadId;
}

/// <summary>Small images and templates for bundle tests.</summary>
internal static class BundleFixtures
{
    public static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color[width * height];
        Array.Fill(pixels, color);
        texture.SetPixels(pixels);
        return texture.EncodeToPng();
    }

    /// <summary>"Card": root with a <see cref="Badge"/> pointing at its child "Target" and at <paramref name="icon"/>.</summary>
    public static SceneObject Card(Sprite? icon)
    {
        var root = SceneObject.CreateTemplate("Card");
        var target = new SceneObject("Target", root.Transform);
        target.Transform.LocalPosition = new Vector3(1, 2, 3);
        target.SetActive(false);
        var badge = root.AddComponent<Badge>();
        badge.Score = 42;
        badge.Label = "gold";
        badge.Target = target.Transform;
        badge.Icon = icon;
        return root;
    }
}
