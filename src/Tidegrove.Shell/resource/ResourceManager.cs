using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// The asset cache: loads assets from bundles by path with reference counts and loads in the background by
/// priority on the host component handed to <see cref="Init"/>. Main thread only.
/// </summary>
public class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>The component the cache's routines run on.</summary>
    protected Behaviour? m_Startmono;

    /// <summary>Keeps <paramref name="host"/> as the component the cache's routines run on.</summary>
    public void Init(Behaviour host) => m_Startmono = host;
}
