using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.UI;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// An islander on the world layer, made from the "Islander" prefab: it stands at a world point (kept under it on the
/// canvas by the layer, its feet on the point and its size in world units, so that it zooms with the ground) and
/// walks from point to point along the way it is given, playing "walk" on the way and "idle" once there, facing the
/// way it goes.
/// </summary>
public sealed class Walker
{
    /// <summary>World units a second.</summary>
    public const float Speed = 2.5f;

    /// <summary>World height of the figure's canvas unit: the skeleton is about 100 units tall, an islander about
    /// half a tile's width, half as tall as a cottage.</summary>
    public const float WorldPerUnit = 0.0105f;

    private readonly UISkeletonFunction? m_Figure;
    private readonly List<Vector3> m_Way = [];
    private int m_Next;
    private Vector3 m_Target;
    private bool m_Facing = true;

    public Walker(SceneObject instance, SkeletonData? skeleton, Vector3 at)
    {
        Instance = instance;
        Node = (RectNode)instance.Transform;
        if (instance.GetComponent<SkeletonGraphic>() is { } graphic)
        {
            graphic.HitTestTarget = false;
            if (graphic.SkeletonData != skeleton)
            {
                graphic.SkeletonData = skeleton;
            }
        }
        m_Figure = instance.GetComponent<UISkeletonFunction>();
        World = m_Target = at;
        m_Figure?.Play(0, "idle", true);
    }

    public SceneObject Instance { get; }

    public RectNode Node { get; }

    public Vector3 World { get; private set; }

    public bool Walking { get; private set; }

    /// <summary>Seconds the islander waits before it strolls on (strollers only).</summary>
    public float Rest { get; set; }

    public void WalkTo(Vector3 target)
    {
        m_Way.Clear();
        m_Way.Add(target);
        Set();
    }

    /// <summary>Walks through each of <paramref name="points"/> in turn.</summary>
    public void WalkAlong(IEnumerable<Vector3> points)
    {
        m_Way.Clear();
        m_Way.AddRange(points);
        Set();
    }

    private void Set()
    {
        m_Next = 0;
        if (m_Way.Count == 0)
        {
            return;
        }
        m_Target = m_Way[^1];
        if (!Walking && Vector3.Distance(World, m_Target) > 0.001f)
        {
            Walking = true;
            m_Figure?.Play(0, "walk", true);
        }
    }

    /// <summary>Moves on by <paramref name="seconds"/> of walking.</summary>
    public void Step(float seconds)
    {
        if (!Walking)
        {
            return;
        }
        var step = Speed * seconds;
        while (m_Next < m_Way.Count)
        {
            var way = m_Way[m_Next] - World;
            var length = way.Length();
            if (MathF.Abs(way.X) > 0.001f)
            {
                m_Facing = way.X > 0f;
            }
            if (step < length)
            {
                World += way / length * step;
                return;
            }
            World = m_Way[m_Next++];
            step -= length;
        }
        Walking = false;
        m_Figure?.Play(0, "idle", true);
    }

    /// <summary>Freezes the figure at the start of its animation (so that pictures repeat) or lets it run on.</summary>
    public void Hold(bool still)
    {
        var entry = m_Figure?.Play(0, Walking ? "walk" : "idle", true);
        if (still && entry != null)
        {
            entry.MixDuration = 0f;
            entry.TrackTime = 0f;
            m_Figure!.Stop();
        }
    }

    /// <summary>Stands the islander at <paramref name="at"/> at once.</summary>
    public void Place(Vector3 at)
    {
        World = m_Target = at;
        m_Way.Clear();
        if (Walking)
        {
            Walking = false;
            m_Figure?.Play(0, "idle", true);
        }
    }

    public void Follow(CanvasProjection projection)
    {
        projection.Put(Node, World, WorldPerUnit);
        if (!m_Facing)
        {
            Node.LocalScale = Node.LocalScale with { X = -Node.LocalScale.X };
        }
    }
}
