/*
 * Runs the update panel under the platform name Android and sets the reachability only after the
 * download question is open, so the confirming click must read the current value. Without a
 * network a prompt appears and the server sees no request; over a carrier network the file is
 * requested.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>The update panel on a phone, where a download needs the network at the moment it starts.</summary>
public sealed class PhonePanelTests : PanelFixture
{
    public PhonePanelTests()
        : base(options => options with { PlatformName = "Android" })
    {
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public async Task ADownloadStartsOnlyWithANetwork(NetworkReachability network, bool downloads)
    {
        var file = Serve("phone.ab", Bytes(64, 7));
        await OpenDownloadQuestion(file);
        GameApplication.InternetReachability = network;
        Click(Panel.m_HintConfirm);
        Pump(() => PromptShown || Server.RequestCount(file.Url!) > 0);
        Assert.Equal(downloads, Server.RequestCount(file.Url!) > 0);
        if (!downloads)
        {
            Assert.Equal((Text(ShellTexts.NoNetworkAtDownloadTitle), Text(ShellTexts.NoNetworkTryAgain), false, true), Prompt);
            // Sixty frames, one second of engine time, show that the request is refused and not
            // merely late.
            Engine.Step(60, 1f / 60f);
            Assert.Equal(0, Server.RequestCount(file.Url!));
        }
    }
}
