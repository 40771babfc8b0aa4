/*
 * Checks which calls DeviceHaptic makes on a controller. Tests place an InputDevice with chosen
 * capabilities at a node, call the helper, and compare the calls the device recorded or the buffer
 * that was filled.
 */
using Lumo.XR;
using Tidegrove.Platform.XR;

namespace Tidegrove.Shell.Tests.Util;

public sealed class DeviceHapticTests : ShellEngineFixture
{
    /// <summary>
    /// The expected calls are in order. An impulse lists strength before duration, the reverse of
    /// SendHaptic's arguments. The buffer row asks for the capabilities twice, and its 160 samples
    /// are 0.5 s at a frequency of 320.
    /// </summary>
    public static TheoryData<string, HapticCapabilities?, string[]> Devices => new()
    {
        { "no haptics (the desktop)", null, ["capabilities"] },
        { "impulses", new HapticCapabilities(1, true, true, 320), ["capabilities", "stop", "impulse 0 0.75 0.5"] },
        { "buffers only", new HapticCapabilities(1, false, true, 320), ["capabilities", "stop", "capabilities", "buffer 0 160"] },
        { "neither", new HapticCapabilities(1, false, false, 0), ["capabilities", "stop"] },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void AVibrationStopsWhatPlaysAndUsesAnImpulseWhereItCanElseABuffer(string device, HapticCapabilities? capabilities, string[] calls)
    {
        var controller = new InputDevice(capabilities);
        InputDevices.SetDeviceAtXRNode(XRNode.RightHand, controller);

        DeviceHaptic.SendHaptic(0.5f, 0.75f, XRNode.RightHand);

        Assert.True(calls.SequenceEqual(controller.Calls), $"{device}: {string.Join(", ", controller.Calls)}");
    }

    [Fact]
    public void AHapticBufferHoldsFullStrengthSamplesForTheTimeAtTheDevicesFrequency()
    {
        InputDevices.SetDeviceAtXRNode(XRNode.LeftHand, new InputDevice(new HapticCapabilities(1, false, true, 320)));
        byte[]? buffer = null;

        Assert.True(DeviceHaptic.GenerateHapticBuffer(0.5f, XRNode.LeftHand, ref buffer));
        Assert.Equal(Enumerable.Repeat((byte)255, 160), buffer!);
        // A negative time counts as success with an empty buffer, not as a failure.
        Assert.True(DeviceHaptic.GenerateHapticBuffer(-1f, XRNode.LeftHand, ref buffer));
        Assert.Empty(buffer!);

        buffer = [1];
        // No device was placed at the head, so the call fails and must leave the caller's buffer
        // as it was.
        Assert.False(DeviceHaptic.GenerateHapticBuffer(0.5f, XRNode.Head, ref buffer));
        Assert.Equal([1], buffer);
    }
}
