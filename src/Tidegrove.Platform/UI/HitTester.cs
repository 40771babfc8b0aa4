using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Finds the user-interface objects under a screen point in the tree it sits on. The event system asks every
/// enabled hit-tester (<see cref="EnabledTesters"/>) and sends pointer events to the topmost result; disabling a
/// hit-tester makes its whole tree deaf to the pointer while it stays visible. Objects that are inactive, under
/// a canvas group that lets hit tests through, or whose target says it takes no hit tests are skipped.
/// Main thread.
/// </summary>
public sealed class HitTester : Behaviour
{
    private static readonly List<HitTester> s_Enabled = [];

    /// <summary>The hit-testers that are enabled and alive, in the order they were enabled; a fresh list each call.</summary>
    public static IReadOnlyList<HitTester> EnabledTesters
    {
        get
        {
            s_Enabled.RemoveAll(t => !IsAlive(t));
            return s_Enabled.Where(t => t.Enabled && t.SceneObject.ActiveInHierarchy).ToList();
        }
    }

    /// <summary>
    /// Appends to <paramref name="results"/> every target under <paramref name="screenPoint"/> (pixels, origin
    /// bottom left), topmost first. Does nothing while the tester is disabled or its object inactive.
    /// </summary>
    public void HitTest(Vector2 screenPoint, List<HitResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsAlive(this) || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var sortingOrder = Canvas.Of(Transform)?.SortingOrder ?? 0;
        var start = results.Count;
        var depth = 0;
        var parentState = Transform.Parent is { } parent ? CanvasGroup.StateOf(parent) : CanvasGroupState.None;
        Visit(Transform, parentState, InheritedClip(Transform), screenPoint, sortingOrder, results, ref depth);
        results.Reverse(start, results.Count - start);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_Enabled.Contains(this))
        {
            s_Enabled.Add(this);
        }
    }

    protected override void OnDisable()
    {
        s_Enabled.Remove(this);
        base.OnDisable();
    }

    /// <summary>The clip the scroll views above <paramref name="node"/> put on it, for a tester that does not sit
    /// at the top of its tree.</summary>
    private static Rect? InheritedClip(TransformNode node)
    {
        Rect? clip = null;
        for (var at = node.Parent; at != null; at = at.Parent)
        {
            if (ScrollView.TryGetChildClip(at, out var viewport))
            {
                clip = clip is { } inner ? ScrollView.Intersect(inner, viewport) : viewport;
            }
        }
        return clip;
    }

    private void Visit(TransformNode node, CanvasGroupState above, Rect? clip, Vector2 point, int sortingOrder, List<HitResult> results, ref int depth)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
        {
            return;
        }
        var state = CanvasGroup.Combine(sceneObject, above);
        if (state.BlocksHitTests && (clip is not { } bounds || bounds.Contains(point)))
        {
            for (var i = 0; i < sceneObject.Components.Count; i++)
            {
                var component = sceneObject.Components[i];
                if (component is IHitTarget target && !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.Enabled)
                    && target.HitTestTarget && target.ContainsScreenPoint(point))
                {
                    results.Add(new HitResult(sceneObject, this, sortingOrder, depth));
                    break;
                }
            }
        }
        depth++;
        if (ScrollView.TryGetChildClip(node, out var viewport))
        {
            clip = clip is { } outer ? ScrollView.Intersect(outer, viewport) : viewport;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), state, clip, point, sortingOrder, results, ref depth);
        }
    }
}
