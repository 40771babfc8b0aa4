using System.Reflection;
using System.Runtime.Loader;

namespace Tidegrove.Platform.Scripting;

/// <summary>
/// The collectible load context of one script domain. Assemblies loaded into it from bytes see the host's own
/// copies of every other assembly (platform, shell, framework), so that script types can derive from host types
/// and host code can hold script objects through those base types.
/// </summary>
internal sealed class ScriptLoadContext(string name, AssemblyLoadContext host) : AssemblyLoadContext(name, isCollectible: true)
{
    protected override Assembly? Load(AssemblyName assemblyName)
    {
        foreach (var loaded in Assemblies)
        {
            if (AssemblyName.ReferenceMatchesDefinition(assemblyName, loaded.GetName()))
            {
                return loaded;
            }
        }
        // Returning null lets the default context resolve the name, which is where a host living in it loads from.
        return host == Default ? null : host.LoadFromAssemblyName(assemblyName);
    }
}
