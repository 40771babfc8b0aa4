using System.Runtime.CompilerServices;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.XR;

/// <summary>The XR devices at the rig's tracked places. The desktop has a device without haptics at every place; a
/// host or a test puts others there with <see cref="SetDeviceAtXRNode"/>. Each engine start begins afresh. Main thread
/// only.</summary>
public static class InputDevices
{
    private static readonly Dictionary<XRNode, InputDevice> s_Devices = [];

    /// <summary>The device at <paramref name="node"/> (made on first use: one without haptics).</summary>
    public static InputDevice GetDeviceAtXRNode(XRNode node)
    {
        if (!s_Devices.TryGetValue(node, out var device))
        {
            device = new InputDevice();
            s_Devices[node] = device;
        }
        return device;
    }

    public static void SetDeviceAtXRNode(XRNode node, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        s_Devices[node] = device;
    }

#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => Engine.Started += static _ => s_Devices.Clear();
}
