using System.Buffers;
using System.Numerics;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// Where a scene object sits: its parent, its ordered children, and its local position, rotation
/// and scale relative to the parent. World values are computed from the chain of parents on read.
/// Every object has exactly one, first among its components. Main thread only.
/// </summary>
public class TransformNode : Component
{
    private TransformNode? m_Parent;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    internal TransformNode()
    {
    }

    /// <summary>The parent node, or null at the root. Setting it keeps the world placement, like <see cref="SetParent"/> with true.</summary>
    public TransformNode? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this node's hierarchy.</summary>
    public TransformNode Root
    {
        get
        {
            var node = this;
            while (node.m_Parent is not null)
            {
                node = node.m_Parent;
            }

            return node;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => Children.Count;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(m_LocalRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => m_Parent is null ? LocalPosition : m_Parent.TransformPoint(LocalPosition);
        set => LocalPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => m_Parent is null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        set => LocalRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 WorldEulerAngles
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => m_Parent is null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    /// <summary>Maps local coordinates to world coordinates (row vectors: <c>Vector3.Transform(v, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return m_Parent is null ? local : local * m_Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Maps world coordinates to local coordinates.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>The node's index among its parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    internal List<TransformNode> Children { get; } = [];

    /// <summary>The child at <paramref name="index"/>.</summary>
    public TransformNode GetChild(int index) => Children[index];

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null for the scene root), last among its
    /// siblings. With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// without it the local values are. Active-in-hierarchy follows the new parent, with OnEnable / OnDisable.
    /// </summary>
    /// <exception cref="ArgumentException">The new parent is this node, one of its descendants, or in another scene or template space.</exception>
    public void SetParent(TransformNode? newParent, bool worldPositionStays = true)
    {
        var obj = SceneObject;
        if (obj.IsDestroyed)
        {
            throw new ObjectDisposedException(obj.Name);
        }

        if (newParent is not null)
        {
            if (newParent.IsDestroyed)
            {
                throw new ObjectDisposedException(newParent.Name);
            }

            if (newParent.IsChildOf(this))
            {
                throw new ArgumentException($"{newParent.Name} is {obj.Name} or below it.", nameof(newParent));
            }

            if (newParent.SceneObject.Graph != obj.Graph)
            {
                throw new ArgumentException("Scene objects and templates cannot be mixed in one hierarchy: instantiate the template.", nameof(newParent));
            }
        }

        if (newParent == m_Parent)
        {
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Detach();
        if (newParent is null)
        {
            obj.Graph?.Roots.Add(this);
        }
        else
        {
            AttachTo(newParent, newParent.Children.Count);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = m_Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        obj.RefreshActiveInHierarchy();
    }

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        if (siblings is null)
        {
            return;
        }

        var current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }

        siblings.RemoveAt(current);
        siblings.Insert(index, this);
    }

    /// <summary>Moves the node first among its siblings (drawn first, under the others).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node last among its siblings (drawn last, over the others).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names ("Panel/Button"), inactive ones included.</summary>
    public TransformNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                continue;
            }

            TransformNode? next = null;
            foreach (var child in node.Children)
            {
                if (child.SceneObject.Name == segment)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(TransformNode ancestor)
    {
        for (var node = this; node is not null; node = node.m_Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Maps a point from local to world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Maps a point from world to local coordinates.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Moves the node by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    internal void AttachTo(TransformNode newParent, int index)
    {
        m_Parent = newParent;
        newParent.Children.Insert(index, this);
    }

    internal void Detach()
    {
        if (m_Parent is not null)
        {
            m_Parent.Children.Remove(this);
            m_Parent = null;
        }
        else
        {
            SceneObject.Graph?.Roots.Remove(this);
        }
    }

    /// <summary>Takes the place of <paramref name="old"/> in the hierarchy, with its local pose and children.</summary>
    internal virtual void TakeOver(TransformNode old)
    {
        m_LocalPosition = old.LocalPosition;
        m_LocalRotation = old.m_LocalRotation;
        m_LocalScale = old.m_LocalScale;
        m_Parent = old.m_Parent;
        var siblings = m_Parent is not null ? m_Parent.Children : SceneObject.Graph?.Roots;
        if (siblings is not null)
        {
            siblings[siblings.IndexOf(old)] = this;
        }

        Children.AddRange(old.Children);
        foreach (var child in Children)
        {
            child.m_Parent = this;
        }

        old.Children.Clear();
        old.m_Parent = null;
    }

    /// <summary>Calls <paramref name="action"/> for each child as they were when the call began, so the action may change the hierarchy.</summary>
    internal void ForEachChildSnapshot(Action<TransformNode> action)
    {
        var count = Children.Count;
        if (count == 0)
        {
            return;
        }

        var snapshot = ArrayPool<TransformNode>.Shared.Rent(count);
        Children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                action(snapshot[i]);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<TransformNode>.Shared.Return(snapshot);
        }
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    private List<TransformNode>? Siblings() => m_Parent is not null ? m_Parent.Children : SceneObject.Graph?.Roots;
}
