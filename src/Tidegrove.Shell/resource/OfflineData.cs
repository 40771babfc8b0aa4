using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Layout snapshot on the root of a template: <see cref="BindData"/> captures every node's local placement, own
/// active flag and child count when the template is authored (the arrays are saved with it), and
/// <see cref="ResetProp"/> restores them each time the object manager hands a pooled instance out again. The arrays
/// are parallel, one entry per node in hierarchy order (root first, inactive nodes included). Main thread only.
/// </summary>
public class OfflineData : Component
{
    public Rigidbody? m_Rigidbody;
    public Collider? m_Collider;
    public TransformNode?[] m_AllPoint = [];
    public int[] m_AllPointChildCount = [];
    public bool[] m_AllPointActive = [];
    public Vector3[] m_Pos = [];
    public Vector3[] m_Scale = [];
    public Quaternion[] m_Rot = [];

    /// <summary>Restores the captured layout; destroys children added under a node since, except object-manager instances.</summary>
    public virtual void ResetProp()
    {
        for (var i = 0; i < m_AllPoint.Length; i++)
        {
            var node = m_AllPoint[i];
            if (!EngineObject.IsAlive(node))
            {
                continue;
            }
            node.LocalPosition = m_Pos[i];
            node.LocalRotation = m_Rot[i];
            node.LocalScale = m_Scale[i];
            RestoreActiveAndChildren(node, i);
        }
    }

    /// <summary>Captures the layout of the hierarchy under this component's object; an authoring step, never run in the game.</summary>
    public virtual void BindData()
    {
        m_Collider = GetComponentInChildren<Collider>(true);
        m_Rigidbody = GetComponentInChildren<Rigidbody>(true);
        CaptureNodes(GetComponentsInChildren<TransformNode>(true));
    }

    /// <summary>Records the nodes and, for each, its child count, own active flag and local placement.</summary>
    protected void CaptureNodes(TransformNode[] nodes)
    {
        m_AllPoint = nodes;
        var count = nodes.Length;
        m_AllPointChildCount = new int[count];
        m_AllPointActive = new bool[count];
        m_Pos = new Vector3[count];
        m_Rot = new Quaternion[count];
        m_Scale = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var node = nodes[i];
            m_AllPointChildCount[i] = node.ChildCount;
            m_AllPointActive[i] = node.SceneObject.ActiveSelf;
            m_Pos[i] = node.LocalPosition;
            m_Rot[i] = node.LocalRotation;
            m_Scale[i] = node.LocalScale;
        }
    }

    /// <summary>Steps shared by every snapshot kind: the own active flag, then the removal of foreign extra children.</summary>
    protected void RestoreActiveAndChildren(TransformNode node, int index)
    {
        if (m_AllPointActive[index] != node.SceneObject.ActiveSelf)
        {
            node.SceneObject.SetActive(m_AllPointActive[index]);
        }
        var childCount = node.ChildCount;
        for (var j = m_AllPointChildCount[index]; j < childCount; j++)
        {
            var child = node.GetChild(j).SceneObject;
            if (!ObjectManager.Instance.IsObjectManagerCreat(child))
            {
                SceneObject.Destroy(child);
            }
        }
    }
}
