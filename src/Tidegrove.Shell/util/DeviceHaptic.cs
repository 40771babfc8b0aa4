using Tidegrove.Platform.XR;

namespace Lumo.XR;

/// <summary>Vibration of XR controllers for the scripts. On the desktop no device can vibrate: the calls reach the
/// device, which records them and plays nothing. Main thread only.</summary>
public static class DeviceHaptic
{
    /// <summary>Stops what the device at <paramref name="node"/> plays and vibrates it for <paramref name="seconds"/>:
    /// as an impulse of <paramref name="amplitude"/> where it can, else as a full-strength buffer.</summary>
    public static void SendHaptic(float seconds, float amplitude, XRNode node)
    {
        var device = InputDevices.GetDeviceAtXRNode(node);
        if (!device.TryGetHapticCapabilities(out var capabilities))
        {
            return;
        }
        device.StopHaptics();
        if (capabilities.SupportsImpulse)
        {
            device.SendHapticImpulse(0, amplitude, seconds);
        }
        else if (capabilities.SupportsBuffer)
        {
            byte[]? buffer = null;
            if (GenerateHapticBuffer(seconds, node, ref buffer))
            {
                device.SendHapticBuffer(0, buffer!);
            }
        }
    }

    /// <summary>A full-strength buffer of <paramref name="seconds"/> at the device's buffer frequency (no samples for
    /// a negative time); false when the device at <paramref name="node"/> has no haptics.</summary>
    public static bool GenerateHapticBuffer(float seconds, XRNode node, ref byte[]? buffer)
    {
        if (!InputDevices.GetDeviceAtXRNode(node).TryGetHapticCapabilities(out var capabilities))
        {
            return false;
        }
        buffer = new byte[Math.Max(0, (int)(capabilities.BufferFrequencyHz * seconds))];
        Array.Fill(buffer, (byte)255);
        return true;
    }

    /// <summary>Stops any vibration of the device at <paramref name="node"/>.</summary>
    public static void StopHaptic(XRNode node) => InputDevices.GetDeviceAtXRNode(node).StopHaptics();
}
