/*
 * Checks that a left click shorter than a frame is not lost. The first test gives MouseInput lists
 * of button transitions, true for a press and false for a release. The second starts a virtual X
 * server, injects clicks over one connection and collects them over another through
 * X11ButtonEvents. It needs Xvfb, libX11 and libXtst on the machine.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tidegrove.Desktop.Window;

namespace Tidegrove.Desktop.Tests.Window;

public sealed class MouseClickTests
{
    /// <summary>
    /// A click is a press with a release somewhere after it. In { false, true } the release ends an
    /// earlier press and the new press is still held, so there is none; a further press after a
    /// full click does not undo it.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], false)]
    [InlineData(new[] { true }, false)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { false, true }, false)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { false, true, false }, true)]
    [InlineData(new[] { true, true, false, true }, true)]
    public void OnlyAPressThatALaterReleaseEndsIsAClickBetweenFrames(bool[] transitions, bool click)
    {
        Assert.Equal(click, MouseInput.ClickedBetweenFrames(transitions));
    }

    [Fact]
    public void AClickInjectedIntoAnXServerArrivesAsAPressAndARelease()
    {
        // With -displayfd 1 the server picks a free display and writes its number to standard
        // output once it is ready, so reading that line both waits for the start and tells the
        // name.
        using var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb did not start");
            var name = ":" + number!.Trim();
            // Must be open before anything is injected, since events sent earlier would not reach
            // it.
            using var events = X11ButtonEvents.TryOpen(name);
            Assert.NotNull(events);

            var injector = XOpenDisplay(name);
            Assert.NotEqual(IntPtr.Zero, injector);
            // Both in one go, as a quick click or an injected one comes: no frame passes between them.
            XTestFakeButtonEvent(injector, 1, true, 0);
            XTestFakeButtonEvent(injector, 1, false, 0);
            XTestFakeButtonEvent(injector, 3, true, 0);
            XTestFakeButtonEvent(injector, 3, false, 0);
            // Requests wait in the client's buffer; XSync sends them and returns once the server
            // has handled them.
            XSync(injector, false);
            XCloseDisplay(injector);

            var transitions = new List<bool>();
            var deadline = Stopwatch.StartNew();
            // Drain adds to the list, so the events may come in several goes. After 10 seconds the
            // loop gives up and the assertion below fails instead of the test hanging.
            while (transitions.Count < 2 && deadline.Elapsed < TimeSpan.FromSeconds(10))
            {
                events.Drain(transitions);
                Thread.Sleep(5);
            }
            // The server handled all four before XSync returned: whatever else arrives now is the right button's.
            Thread.Sleep(50);
            events.Drain(transitions);
            // The right button's click is not the left button's.
            Assert.Equal([true, false], transitions);
            Assert.True(MouseInput.ClickedBetweenFrames(transitions));
        }
        finally
        {
            // Disposing a Process only releases the handle, so the server has to be ended here
            // even when an assertion fails.
            server.Kill();
            server.WaitForExit();
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
