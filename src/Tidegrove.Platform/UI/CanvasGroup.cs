using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Fades, blocks or disables a whole user-interface subtree at once. Groups multiply down the tree: a node's
/// alpha is the product of the enabled groups on it and on its ancestors, and a node takes hit tests or
/// interaction only if every such group allows it. A group with <see cref="IgnoreParentGroups"/> stops the walk
/// upwards. Disabled groups do not count. Main thread.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;

    /// <summary>Opacity of the subtree, clamped to 0..1.</summary>
    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the subtree can be hit; false lets hit tests through to what lies behind it.</summary>
    public bool BlocksHitTests { get; set; } = true;

    /// <summary>Whether controls in the subtree react to the player.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When true, the groups above this one do not apply to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of the groups that apply to <paramref name="node"/>.</summary>
    public static CanvasGroupState StateOf(TransformNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var above = node.Parent is { } parent ? StateOf(parent) : CanvasGroupState.None;
        return Combine(node.SceneObject, above);
    }

    /// <summary>
    /// The state of <paramref name="sceneObject"/> given the state <paramref name="above"/> of its parent: its
    /// enabled groups applied on top, or alone when one of them ignores the parent groups. Lets a tree walk
    /// carry the state down instead of walking up from every node.
    /// </summary>
    public static CanvasGroupState Combine(SceneObject sceneObject, CanvasGroupState above)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var components = sceneObject.Components;
        var state = above;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is CanvasGroup { Enabled: true, IsDestroyed: false, IgnoreParentGroups: true })
            {
                state = CanvasGroupState.None;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is CanvasGroup { Enabled: true, IsDestroyed: false } group)
            {
                state = new CanvasGroupState(state.Alpha * group.m_Alpha, state.BlocksHitTests && group.BlocksHitTests, state.Interactable && group.Interactable);
            }
        }
        return state;
    }
}
