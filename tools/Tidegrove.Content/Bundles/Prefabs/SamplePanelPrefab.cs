using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Content.Bundles.Prefabs;

/// <summary>
/// "SamplePanel": a full-screen interface panel with a title bar, a content area and a hidden detail box, its
/// layout bound into a <see cref="UIOfflineData"/> so that pooled copies come back as authored.
/// </summary>
public sealed class SamplePanelPrefab : IPrefabFactory
{
    public string Name => "SamplePanel";

    public SceneObject Build(PrefabContext context)
    {
        var root = SceneObject.CreateTemplate("SamplePanel");
        var panel = root.AddComponent<RectNode>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;

        var title = Rect("Title", panel, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), Vector2.Zero);
        Rect("Caption", title, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 80), Vector2.Zero);
        var content = Rect("Content", panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-80, -200), new(0, -40));
        var detail = Rect("Detail", content, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 300), new(0, 20));
        detail.SceneObject.SetActive(false);

        root.AddComponent<UIOfflineData>().BindData();
        return root;
    }

    private static RectNode Rect(string name, RectNode parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var node = new SceneObject(name, parent).AddComponent<RectNode>();
        node.AnchorMin = anchorMin;
        node.AnchorMax = anchorMax;
        node.Pivot = pivot;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }
}
