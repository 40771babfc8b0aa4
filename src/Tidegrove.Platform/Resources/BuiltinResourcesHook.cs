using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Resources;

/// <summary>Points the built-in resources at the folder of each engine that starts.</summary>
internal static class BuiltinResourcesHook
{
#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => Engine.Started += static engine => BuiltinResources.ResetForEngineStart(engine.Options.BuiltinResourcesPath);
}
