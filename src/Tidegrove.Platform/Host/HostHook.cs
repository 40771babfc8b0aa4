using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Host;

/// <summary>Gives each engine a fresh host activity and clipboard and delivers host messages at the start of every frame.</summary>
internal sealed class HostHook : IFrameTicker
{
    private static readonly HostHook s_Instance = new();

    public void Tick() => HostActivity.DeliverMessages();

#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => Engine.Started += static engine =>
    {
        HostActivity.ResetForEngineStart();
        Clipboard.ResetForEngineStart();
        engine.AddTicker(s_Instance, FramePhase.Input);
    };
}
