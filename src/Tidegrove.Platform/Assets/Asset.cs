using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Assets;

/// <summary>
/// Content loaded from bundles, built-in resources or files: bytes, textures, sprites. Assets are not in
/// the scene; destroying one (<see cref="Scene.SceneObject.Destroy"/>) releases what it holds at once and
/// makes <see cref="EngineObject.IsAlive"/> false for every holder. Created on any thread; used on the main thread.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Names the asset; bundles and resource lookups find it by this name.</summary>
    protected Asset(string name) => Name = name;

    /// <summary>Releases what the asset holds when it is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    internal override void DestroyNow()
    {
        base.DestroyNow();
        OnDestroyed();
    }
}
