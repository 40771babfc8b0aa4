namespace Tidegrove.Platform.XR;

/// <summary>What vibration a device can play: channels, single impulses, and sample buffers at a frequency.</summary>
public readonly record struct HapticCapabilities(uint NumChannels, bool SupportsImpulse, bool SupportsBuffer, uint BufferFrequencyHz);
