using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Logging;

/// <summary>Gives every fresh engine a console log in its start state and routes callback failures into it as exceptions.</summary>
internal static class ConsoleLogHook
{
#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        Engine.Started += static _ => ConsoleLog.ResetForEngineStart();
        Engine.CallbackFailed += static e => ConsoleLog.LogException(e);
    }
}
