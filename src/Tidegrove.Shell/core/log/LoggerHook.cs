using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Shell.Log;

/// <summary>Starts every engine with the shell's log level at its start value, matching the console the engine resets.</summary>
internal static class LoggerHook
{
#pragma warning disable CA2255 // The shell hooks the engine it runs on; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => Engine.Started += static _ => Logger.ResetForEngineStart();
}
