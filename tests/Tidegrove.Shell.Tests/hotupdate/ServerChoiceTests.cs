/*
 * Checks the pure rules of ServerChoice on small hand-made server lists, with no fixture or
 * network. The tables cover which server is preselected, how a server is listed and marked,
 * whether the app may enter it, and how versions are parsed. List and Server build the inputs from
 * short text, so each row reads as one complete case.
 */
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Shell.Tests.HotUpdate;

public sealed class ServerChoiceTests
{
    /// <summary>Servers written "key:offline:tag" (load 1), separated by spaces.</summary>
    private static GameStart.Server[] List(string servers) =>
        [.. servers.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split(':')).Select(p => Server(p[0], int.Parse(p[1]), p[2]))];

    /// <summary>
    /// The defaults give a server of load 1 that supports 1.0.0, so a row states only what it is
    /// about.
    /// </summary>
    private static GameStart.Server Server(string key, int offline, string tag, int busy = 1, string support = "1.0.0") =>
        new() { key = key, Offline = offline, Tag = tag, Busy = busy, ClientVersionSupport = support };

    /// <summary>
    /// A saved server is kept in maintenance (1) or with another channel's tag, but not when hidden
    /// (2). Otherwise the first server with state 0 whose tag suits the channel is taken: with
    /// "dev:0:dev maint:1: open:0:", LC skips dev for its tag and maint for its state and gets
    /// open, while TEST gets dev. HW gets none here. The flag is true only when a server was chosen
    /// that was not the saved one.
    /// </summary>
    [Theory]
    [InlineData("dev:0:dev maint:1: open:0:", "", "LC", "open", true)]
    [InlineData("dev:0:dev maint:1: open:0:", "", "TEST", "dev", true)]
    [InlineData("dev:0:dev maint:1: open:0:", "", "HW", null, false)]
    [InlineData("a:0: b:0:", "b", "LC", "b", false)]
    [InlineData("a:2: b:0:", "a", "LC", "b", true)]
    [InlineData("a:1: b:0:", "a", "LC", "a", false)]
    [InlineData("a:0:dev b:0:", "a", "LC", "a", false)]
    [InlineData("a:0:dev b:0:", "a", "HW", "a", false)]
    [InlineData("a:0:precede b:0:", "", "LC", "a", true)]
    [InlineData("a:0: b:0:dev", "", "TEST", "b", true)]
    [InlineData("a:0:", "", "TEST", null, false)]
    [InlineData("a:1:dev b:2:dev c:0:", "", "TEST", null, false)]
    [InlineData("a:0:", "gone", "LC", "a", true)]
    [InlineData("a:2:dev", "a", "TEST", null, false)]
    [InlineData("", "", "LC", null, false)]
    public void TheSavedServerWinsUnlessHiddenElseTheFirstOpenOneOfTheChannel(string servers, string saved, string channel, string? chosen, bool isNew)
    {
        var server = ServerChoice.Choose(List(servers), saved, channel, out var isNewChoice);
        Assert.Equal((chosen, isNew), (server?.key, isNewChoice));
    }

    /// <summary>
    /// A state other than 0 gives mark 4 whatever the load; with state 0 the mark in these rows
    /// equals the load. State 2 hides the server, and a dev tag hides it outside TEST. The patch
    /// server key is the channel, except that the tag precede replaces it with PRECEDE.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "", "LC", true, true, 1, "LC")]
    [InlineData(0, 1, "dev", "LC", false, false, 1, "LC")]
    [InlineData(0, 1, "dev", "TEST", true, false, 1, "TEST")]
    [InlineData(0, 1, "precede", "LC", true, false, 1, "PRECEDE")]
    [InlineData(1, 1, "", "LC", true, false, 4, "LC")]
    [InlineData(2, 0, "", "TEST", false, false, 4, "TEST")]
    [InlineData(0, 2, "", "HW", true, false, 2, "HW")]
    public void ListingRecommendationMarkAndPatchServerFollowStateAndTag(int offline, int busy, string tag, string channel,
        bool listed, bool recommended, int mark, string hotFixKey)
    {
        var server = Server("s", offline, tag, busy);
        Assert.Equal((listed, recommended, mark, hotFixKey),
            (ServerChoice.IsListed(server, channel), ServerChoice.IsRecommended(server), ServerChoice.StatusMark(server), ServerChoice.HotFixKey(server, channel)));
    }

    /// <summary>
    /// Maintenance is decided before the versions are read, so "bad" on a closed server still gives
    /// Maintenance. Parts are compared as numbers from the left: 1.10.0 is newer than 1.9.99, and
    /// 1.0.10000 is older than 1.1.0, which folding the parts into one weighted number could get
    /// wrong. A part too large for 32 bits must still compare as large.
    /// </summary>
    [Theory]
    [InlineData(0, "1.0.0", "1.0.0", ServerEntry.Allowed)]
    [InlineData(0, "1.2.3", "1.2.3.4", ServerEntry.Allowed)]
    [InlineData(0, "1.9.99", "1.10.0", ServerEntry.Allowed)]
    [InlineData(1, "1.0.0", "1.0.0", ServerEntry.Maintenance)]
    [InlineData(1, "bad", "1.0.0", ServerEntry.Maintenance)]
    [InlineData(0, "1.10.0", "1.9.99", ServerEntry.AppTooOld)]
    [InlineData(0, "1.0", "1.0.0", ServerEntry.UnreadableVersion)]
    [InlineData(0, "1.0.0", "1.0", ServerEntry.UnreadableVersion)]
    [InlineData(0, "1.0.0", null, ServerEntry.UnreadableVersion)]
    [InlineData(0, "1.1.0", "1.0.10000", ServerEntry.AppTooOld)]
    [InlineData(0, "1.0.0", "0.99999.0", ServerEntry.AppTooOld)]
    [InlineData(0, "1.0.0", "99999999999.0.0", ServerEntry.Allowed)]
    public void EntryNeedsAnOpenServerAndAnAppNoOlderThanItAllows(int offline, string support, string? app, ServerEntry expected)
    {
        Assert.Equal(expected, ServerChoice.CheckEntry(Server("s", offline, "", support: support), app));
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.10.0", "1.10.0")]
    [InlineData("2.0.15.7", "2.0.15")]
    [InlineData("1.2", null)]
    [InlineData("1.x.3", null)]
    [InlineData("1.-2.3", null)]
    [InlineData("", null)]
    public void VersionsNeedThreeWholeNumbers(string version, string? parts)
    {
        Assert.Equal(parts, ServerChoice.TryParseVersion(version, out var v) ? $"{v.Major}.{v.Minor}.{v.Patch}" : null);
    }
}
