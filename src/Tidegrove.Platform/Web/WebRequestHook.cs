using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Web;

/// <summary>Aborts the requests of an engine that stops, so that none keeps downloading for a scene that is gone.</summary>
internal static class WebRequestHook
{
#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => Engine.Stopping += static _ => WebRequest.AbortAllInFlight();
}
