/*
 * Adds effects to the layout snapshot: BindData stores the particle systems and trails under the
 * object, and ResetProp walks those arrays after the base layout is restored.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;

namespace Tidegrove.Shell.Resource;

/// <summary>Layout snapshot of an effect: the base layout, then its particle systems restart empty and trails clear.</summary>
public class EffectOfflineData : OfflineData
{
    public ParticleSystem?[] m_Particle = [];
    public TrailRenderer?[] m_TrailRe = [];

    public override void ResetProp()
    {
        base.ResetProp();
        foreach (var particle in m_Particle)
        {
            // An entry may have been destroyed since capture; skipping it lets the rest still
            // reset.
            if (EngineObject.IsAlive(particle))
            {
                particle.Clear(true);
                particle.Play();
            }
        }
        foreach (var trail in m_TrailRe)
        {
            if (EngineObject.IsAlive(trail))
            {
                trail.Clear();
            }
        }
    }

    public override void BindData()
    {
        base.BindData();
        // Passing true includes inactive nodes.
        m_Particle = GetComponentsInChildren<ParticleSystem>(true);
        m_TrailRe = GetComponentsInChildren<TrailRenderer>(true);
    }
}
