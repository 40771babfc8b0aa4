/*
 * Stores the layout of an interface hierarchy in parallel arrays and writes it back to the same
 * nodes on reset. BindData fills the arrays and must run before ResetProp, which with empty arrays
 * restores nothing from them. Index i means the same node in the inherited arrays and in the ones
 * declared here, so they must be filled together and never reordered.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Layout snapshot of an interface hierarchy: every node is a rect node, and anchors, pivot, size and anchored
/// position are captured and restored too; particle systems under the root restart on reset. Main thread only.
/// </summary>
public class UIOfflineData : OfflineData
{
    public Vector2[] m_AnchorMax = [];
    public Vector2[] m_AnchorMin = [];
    public Vector2[] m_Pivot = [];
    public Vector2[] m_SizeDelta = [];
    public Vector3[] m_AnchoredPos = [];
    public ParticleSystem?[] m_Particle = [];

    public override void ResetProp()
    {
        for (var i = 0; i < m_AllPoint.Length; i++)
        {
            // A destroyed node is skipped but its slot stays, so later nodes still match their own
            // values.
            if (!EngineObject.IsAlive(m_AllPoint[i]) || m_AllPoint[i] is not RectNode node)
            {
                continue;
            }
            node.LocalPosition = m_Pos[i];
            node.LocalRotation = m_Rot[i];
            node.LocalScale = m_Scale[i];
            node.AnchorMax = m_AnchorMax[i];
            node.AnchorMin = m_AnchorMin[i];
            node.Pivot = m_Pivot[i];
            node.SizeDelta = m_SizeDelta[i];
            // Last, so that it wins over the local position set above.
            node.AnchoredPosition = new Vector2(m_AnchoredPos[i].X, m_AnchoredPos[i].Y);
            // AnchoredPosition carries only X and Y, so depth is put back separately, after it.
            node.LocalPosition = node.LocalPosition with { Z = m_AnchoredPos[i].Z };
            RestoreActiveAndChildren(node, i);
        }
        foreach (var particle in m_Particle)
        {
            if (EngineObject.IsAlive(particle))
            {
                particle.Clear(true);
                particle.Play();
            }
        }
    }

    public override void BindData()
    {
        // Must precede the query below: a node without a RectNode would be missing from the
        // snapshot and never be restored.
        foreach (var plain in GetComponentsInChildren<TransformNode>(true))
        {
            if (plain is not RectNode)
            {
                plain.SceneObject.AddComponent<RectNode>();
            }
        }
        var nodes = GetComponentsInChildren<RectNode>(true);
        CaptureNodes(nodes);
        m_Particle = GetComponentsInChildren<ParticleSystem>(true);
        var count = nodes.Length;
        m_Pivot = new Vector2[count];
        m_AnchorMax = new Vector2[count];
        m_AnchorMin = new Vector2[count];
        m_SizeDelta = new Vector2[count];
        m_AnchoredPos = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var node = nodes[i];
            m_Pivot[i] = node.Pivot;
            m_AnchorMax[i] = node.AnchorMax;
            m_AnchorMin[i] = node.AnchorMin;
            m_SizeDelta[i] = node.SizeDelta;
            // Packs two sources into one vector: anchored position (10, -20) with local Z 5 is
            // kept as (10, -20, 5).
            m_AnchoredPos[i] = new Vector3(node.AnchoredPosition, node.LocalPosition.Z);
        }
    }
}
