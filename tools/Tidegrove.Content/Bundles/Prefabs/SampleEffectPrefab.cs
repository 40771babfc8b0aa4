/*
 * Builds a small effect template entirely in code, with a particle system on the root and two
 * children below it, and takes no asset from the context.
 */
using System.Numerics;
using Tidegrove.Platform.Effects;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Content.Bundles.Prefabs;

/// <summary>"SampleEffect": a burst with a spark emitter and a trail, bound into an <see cref="EffectOfflineData"/>.</summary>
public sealed class SampleEffectPrefab : IPrefabFactory
{
    public string Name => "SampleEffect";

    public SceneObject Build(PrefabContext context)
    {
        var root = SceneObject.CreateTemplate("SampleEffect");
        root.AddComponent<ParticleSystem>();
        var sparks = new SceneObject("Sparks", root.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        sparks.AddComponent<ParticleSystem>();
        var trail = new SceneObject("Trail", root.Transform);
        trail.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        trail.AddComponent<TrailRenderer>();
        // Comes last so that binding sees the finished hierarchy; children or transforms changed
        // afterwards would come too late for it.
        root.AddComponent<EffectOfflineData>().BindData();
        return root;
    }
}
