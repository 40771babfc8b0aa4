using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>One object under the pointer, as a <see cref="HitTester"/> found it.</summary>
/// <param name="Target">The scene object of the hit component: the one pointer events go to first.</param>
/// <param name="Tester">The hit-tester that found it.</param>
/// <param name="SortingOrder">The sorting order of the canvas the tester belongs to (higher is on top).</param>
/// <param name="Depth">Drawing position inside the tester's tree: higher is drawn later, so lies on top.</param>
public readonly record struct HitResult(SceneObject Target, HitTester Tester, int SortingOrder, int Depth)
{
    /// <summary>Orders results topmost first: by canvas sorting order, then by drawing position.</summary>
    public static int TopmostFirst(HitResult a, HitResult b)
    {
        var byOrder = b.SortingOrder.CompareTo(a.SortingOrder);
        return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth);
    }
}
