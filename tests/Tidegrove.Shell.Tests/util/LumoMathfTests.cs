/*
 * Checks the LumoMathf geometry helpers: view tests for boxes, points and objects, bounds of
 * renderers, ray and sphere casts, plane crossings, and the mapping of a world point into a
 * rectangle. The constructor fixes the screen size and places a camera, which the view and mapping
 * tests share; the others build their own colliders or use bare vectors. Expected values follow by
 * hand from those positions, so moving the camera or resizing the screen changes the limits the
 * tests rely on.
 */
using System.Numerics;
using Lumo;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.Tests.Util;

/// <summary>A camera at (0, 0, -10) showing 5 units above and below its centre on a 1280 x 720 screen: x from -8.89
/// to 8.89, y from -5 to 5, and depth from 0.3 to 1000 in front of it (world z -9.7 to 990).</summary>
public sealed class LumoMathfTests : ShellEngineFixture
{
    /// <summary>
    /// The visible half width is the half height times the aspect ratio: 5 x 1.778 = 8.89.
    /// </summary>
    private static readonly float s_HalfWidth = 5f * (1280f / 720f);
    private readonly Camera m_Camera;

    public LumoMathfTests()
    {
        // The camera takes its aspect ratio from the screen, so this size must agree with the
        // ratio in s_HalfWidth.
        GameScreen.SetSize(1280, 720);
        m_Camera = new SceneObject("camera").AddComponent<Camera>();
        m_Camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    /// <summary>
    /// A unit box reaches 0.5 from its centre, so an offset of 0.51 leaves a gap of 0.01 to the
    /// plane. At the right side the box then starts at 8.90, beyond 8.89. A box that straddles a
    /// plane counts as in view; it need not be fully inside.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Boxes => new()
    {
        // A unit box, by its centre.
        { "just inside the right side", new Vector3(s_HalfWidth - 0.51f, 0f, 0f), true },
        { "just outside the right side", new Vector3(s_HalfWidth + 0.51f, 0f, 0f), false },
        { "straddling the right side", new Vector3(s_HalfWidth, 0f, 0f), true },
        { "just outside the top", new Vector3(0f, 5.51f, 0f), false },
        { "straddling the bottom", new Vector3(0f, -5.4f, 3f), true },
        { "behind the camera", new Vector3(0f, 0f, -12f), false },
        { "just short of the near plane", new Vector3(0f, 0f, -9.7f - 0.51f), false },
        { "straddling the near plane", new Vector3(0f, 0f, -9.7f), true },
        { "beyond the far plane", new Vector3(0f, 0f, 990.51f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxesAreTestedAgainstTheSixPlanesOfTheView(string where, Vector3 centre, bool touches)
    {
        // Both overloads must agree; the first assertion carries the row's description so that a
        // failure names the case.
        Assert.True(touches == LumoMathf.BoundsInCameraFrustum(centre, Vector3.One, m_Camera), where);
        Assert.Equal(touches, LumoMathf.BoundsInCameraFrustum(new Bounds(centre, Vector3.One), m_Camera));
    }

    /// <summary>
    /// The second row is still inside at a depth of 500 with nearly the same limits as up close,
    /// because this view does not widen with distance. The last row lies past the far plane at
    /// world z 990.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(8.8f, 4.9f, 500f, true)]
    [InlineData(9f, 0f, 0f, false)]
    [InlineData(0f, -5.1f, 0f, false)]
    [InlineData(0f, 0f, -11f, false)]
    [InlineData(0f, 0f, 991f, false)]
    public void APointIsInTheViewWhenItIsInsideEveryPlane(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, LumoMathf.PointInCameraFrustum(new Vector3(x, y, z), m_Camera));

    [Fact]
    public void AnObjectIsInViewOnlyStrictlyInsideTheViewportAndBetweenTheClipDistances()
    {
        var target = new SceneObject("target");

        // Exactly on the left edge the viewport coordinate is 0, and an edge does not count as
        // inside. A shift of 0.01 is enough to bring the object in.
        target.Transform.Position = new Vector3(-s_HalfWidth, 0f, 0f);
        Assert.False(LumoMathf.ObjectInCameraView(target, m_Camera));
        target.Transform.Position = new Vector3(-s_HalfWidth + 0.01f, 4.99f, 0f);
        Assert.True(LumoMathf.ObjectInCameraView(target, m_Camera));
        // At z -9.8 the object is 0.2 in front of the camera, nearer than the near distance of
        // 0.3.
        target.Transform.Position = new Vector3(0f, 0f, -9.8f);
        Assert.False(LumoMathf.ObjectInCameraView(target, m_Camera));
        // A missing object or camera answers false instead of throwing.
        Assert.False(LumoMathf.ObjectInCameraView(null, m_Camera));
        Assert.False(LumoMathf.ObjectInCameraView(target, null));
    }

    [Fact]
    public void ObjectBoundsEncloseTheActiveRenderersBelowTheObjectOnly()
    {
        var root = new SceneObject("root");
        // With no renderer to enclose, the result is a box of zero size at the origin.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), LumoMathf.GetObjectBounds(root));
        var texture = new Texture2D(2, 2);
        // A 2 x 2 sprite at one pixel per unit with a centred pivot reaches one unit to each side
        // of its position and has no depth.
        SceneObject Sprite(string name, Vector3 at)
        {
            var obj = new SceneObject(name, root.Transform);
            obj.Transform.Position = at;
            obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(name, texture, new Rect(Vector2.Zero, new Vector2(2f, 2f)), new Vector2(0.5f, 0.5f), 1f);
            return obj;
        }

        Sprite("a", new Vector3(10f, 10f, 0f));
        Sprite("b", new Vector3(14f, 11f, 2f));
        // If the inactive object were counted, the box would start at x -51.
        Sprite("hidden", new Vector3(-50f, 0f, 0f)).SetActive(false);

        // Sprite a spans 9 to 11 on both axes, b spans 13 to 15 by 10 to 12, and z runs from 0 to
        // 2; the box joins those extremes.
        Assert.Equal(Bounds.FromMinMax(new Vector3(9f, 9f, 0f), new Vector3(15f, 12f, 2f)), LumoMathf.GetObjectBounds(root));
    }

    [Fact]
    public void ARayHitsTheNearestColliderOnItsLayersAndAMissHasDistanceMinusOne()
    {
        var near = new SceneObject("near").AddComponent<BoxCollider>();
        near.Transform.Position = new Vector3(0f, 0f, 5f);
        near.Size = new Vector3(2f, 2f, 2f);
        var far = new SceneObject("far").AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        far.Layer = 3;

        // A mask of -1 has all bits set and so takes in every layer. The box is 2 deep and centred
        // at z 5, so its front face is hit at 4.
        var hit = LumoMathf.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1);
        Assert.Equal((near, 4f, new Vector3(0f, 0f, 4f), -Vector3.UnitZ), (hit.Collider, hit.Distance, hit.Point, hit.Normal));

        // The mask selects layer 3, so the ray passes the nearer box. The direction has length 3,
        // yet the distance is still 9.5 units, so it is measured in world units and not in
        // multiples of the direction.
        hit = LumoMathf.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, 1 << 3);
        Assert.Equal((far, 9.5f, new Vector3(0f, 0f, 9.5f)), (hit.Collider, hit.Distance, hit.Point));

        // A reach of 3.9 ends 0.1 short of the face at 4. Callers can tell a miss by the distance
        // of -1 or by the null collider.
        Assert.Equal((-1f, null), (LumoMathf.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, -1).Distance, LumoMathf.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, -1).Collider));
        Assert.Equal(-1f, LumoMathf.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, -1).Distance);
    }

    [Fact]
    public void TheGroundProbeSweepsASphereDownFromAboveTheNodeAndWithoutGroundReportsThePointBelowIt()
    {
        var ground = new SceneObject("ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(10f, 1f, 10f);
        ground.Layer = 8;
        var walker = new SceneObject("walker").Transform;
        walker.Position = new Vector3(0f, 2f, 0f);

        // The sphere of radius 0.5 starts 1.5 above the node, at height 3.5. It touches the
        // ground's top, at 0.5, when its centre is at 1, so it has travelled 2.5.
        var hit = LumoMathf.GetSpherecastHit(walker, 1.5f, 1 << 8, 0.5f);
        Assert.Equal((ground, 2.5f, new Vector3(0f, 0.5f, 0f), Vector3.UnitY), (hit.Collider, hit.Distance, hit.Point, hit.Normal));

        // Layer 2 holds no ground. The reported point is 1.5 below the node, 2 - 1.5 = 0.5, with
        // an upward normal. It happens to equal the real contact point above, so the null collider
        // is what marks the miss.
        hit = LumoMathf.GetSpherecastHit(walker, 1.5f, 1 << 2, 0.5f);
        Assert.Equal((null, new Vector3(0f, 0.5f, 0f), Vector3.UnitY), (hit.Collider, hit.Point, hit.Normal));

        // From height 10 the sweep ends before it reaches the ground, and the point is again 1.5
        // below the node.
        walker.Position = new Vector3(0f, 10f, 0f);
        hit = LumoMathf.GetSpherecastHit(walker, 1.5f, 1 << 8, 0.5f);
        Assert.Equal((null, new Vector3(0f, 8.5f, 0f)), (hit.Collider, hit.Point));
    }

    [Fact]
    public void ALineMeetsAPlaneAtItsCrossingAndALineAlongThePlaneGivesItsOwnPoint()
    {
        // The line falls 5 while x grows by 5, so it meets height 0 at x 5. The last argument may
        // be any point of the plane; its x and z do not affect the result.
        Assert.Equal(new Vector3(5f, 0f, 0f), LumoMathf.GetIntersectWithLineAndPlane(new Vector3(0f, 5f, 0f), new Vector3(2f, -2f, 0f), Vector3.UnitY, new Vector3(7f, 0f, 7f)));
        // A line parallel to the plane has no single crossing, so its own point is returned.
        Assert.Equal(new Vector3(0f, 5f, 0f), LumoMathf.GetIntersectWithLineAndPlane(new Vector3(0f, 5f, 0f), Vector3.UnitX, Vector3.UnitY, Vector3.Zero));
    }

    /// <summary>
    /// What a miss leaves in the hit depends on its kind: zero when the crossing lies beyond the
    /// segment's end, and the start point when the segment is level or has no length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> Segments => new()
    {
        { new Vector3(1f, 2f, 1f), new Vector3(1f, -2f, 1f), true, new Vector3(1f, 0f, 1f) },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 0f), false, Vector3.Zero },
        { new Vector3(0f, 2f, 0f), new Vector3(4f, -2f, 0f), true, new Vector3(2f, 0f, 0f) },
        { new Vector3(3f, 2f, 0f), new Vector3(3f, 2f, 0f), false, new Vector3(3f, 2f, 0f) },
        { new Vector3(3f, 2f, 0f), new Vector3(5f, 2f, 0f), false, new Vector3(3f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void ASegmentCrossesTheLevelPlaneOnlyStrictlyBetweenItsEnds(Vector3 start, Vector3 end, bool crosses, Vector3 hit)
    {
        // A start value found in no row shows up if the method leaves the hit unwritten.
        var found = new Vector3(99f);

        Assert.Equal(crosses, LumoMathf.IsSegmentIntersectWithUpPlane(start, end, new Vector3(8f, 0f, 8f), ref found));
        Assert.True(Vector3.Distance(hit, found) < 1e-5f, $"hit {found}, expected {hit}");
    }

    [Fact]
    public void AWorldPointMapsToTheLocalPointOfARectangleWhereTheCameraShowsIt()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>().ScaleFactor = 2f;

        // The point lies a quarter of the view right of and below the centre, which is 320 and 180
        // pixels on this screen. The canvas scale of 2 halves that to (160, -90).
        var local = LumoMathf.WorldToLocalPointInRectangle(m_Camera, (RectNode)canvas.Transform, new Vector3(s_HalfWidth / 2f, -2.5f, 0f));

        Assert.True(Vector2.Distance(new Vector2(160f, -90f), local) < 1e-3f, $"local {local}");
    }
}
