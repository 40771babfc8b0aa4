namespace Tidegrove.Platform.XR;

/// <summary>
/// A tracked XR device (a controller) that may vibrate. The desktop has none that can: every device reports no haptic
/// capabilities and plays nothing. Each call is recorded in <see cref="Calls"/> ("capabilities", "stop", "impulse
/// CHANNEL AMPLITUDE SECONDS", "buffer CHANNEL LENGTH"), so what was asked of a device can be seen. Main thread only.
/// </summary>
public sealed class InputDevice
{
    private readonly List<string> m_Calls = [];

    /// <param name="capabilities">What the device can play; null for a device without haptics.</param>
    public InputDevice(HapticCapabilities? capabilities = null)
    {
        Capabilities = capabilities;
    }

    public HapticCapabilities? Capabilities { get; }

    /// <summary>The calls made on this device, in order.</summary>
    public IReadOnlyList<string> Calls => m_Calls;

    /// <summary>False for a device without haptics.</summary>
    public bool TryGetHapticCapabilities(out HapticCapabilities capabilities)
    {
        m_Calls.Add("capabilities");
        capabilities = Capabilities ?? default;
        return Capabilities.HasValue;
    }

    public void StopHaptics() => m_Calls.Add("stop");

    /// <summary>Vibrates channel <paramref name="channel"/> at <paramref name="amplitude"/> (0 to 1) for
    /// <paramref name="seconds"/>; false when the device cannot.</summary>
    public bool SendHapticImpulse(uint channel, float amplitude, float seconds)
    {
        m_Calls.Add(FormattableString.Invariant($"impulse {channel} {amplitude} {seconds}"));
        return Capabilities is { SupportsImpulse: true } caps && channel < caps.NumChannels;
    }

    /// <summary>Plays <paramref name="buffer"/> (one strength byte a sample at the device's buffer frequency) on
    /// channel <paramref name="channel"/>; false when the device cannot.</summary>
    public bool SendHapticBuffer(uint channel, byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        m_Calls.Add(FormattableString.Invariant($"buffer {channel} {buffer.Length}"));
        return Capabilities is { SupportsBuffer: true } caps && channel < caps.NumChannels;
    }
}
