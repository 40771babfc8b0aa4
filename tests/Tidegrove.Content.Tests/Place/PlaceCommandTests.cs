/*
 * Tests the place command, which moves the output of a build into a folder where the player has
 * already been published. The constructor lays out a small build and a player with older content
 * and settings, and each test runs the command on that pair. Success is judged by the copied files
 * and the merged settings file, refusal by the message and by old content still being there.
 */
using System.Text.Json.Nodes;
using Tidegrove.Shell;

namespace Tidegrove.Content.Tests.Place;

public sealed class PlaceCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public PlaceCommandTests()
    {
        m_Temp.Write("build/shipped/hotfix", [1, 2, 3]);
        m_Temp.Write("build/builtin/Version", "Version|1.0.0;PackageName|Tidegrove"u8.ToArray());
        m_Temp.Write("build/builtin/Sprites/Other/Mark.png", [9]);
        m_Temp.Write("build/" + ShellSettings.FileName, """{ "HotFixPublicKey": "signing-key" }"""u8.ToArray());
        m_Temp.Write("player/" + ShellSettings.FileName, """{ "FontPath": "fonts/ui.ttf", "HotFixPublicKey": "old" }"""u8.ToArray());
        // This file exists in the player but not in the build. Its absence shows that content was
        // replaced, its presence that nothing was touched.
        m_Temp.Write("player/shipped/stale.ab", [0]);
    }

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public void TheBuildReplacesThePlayersContentAndTheSettingsGainTheKeyAndCipherKeepingTheRest()
    {
        var run = ToolRun.Of("place", "--build", m_Temp["build"], "--out", m_Temp["player"], "--server-list-url", "https://lists.example.net/serverList");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(m_Temp["player/shipped/hotfix"]));
        // The shipped folder is replaced and not merged, so leftovers of an older build must go.
        Assert.False(File.Exists(m_Temp["player/shipped/stale.ab"]));
        Assert.Equal([9], File.ReadAllBytes(m_Temp["player/builtin/Sprites/Other/Mark.png"]));
        // The two empty collections add no values of their own, so the assertions see what the
        // command wrote to the file.
        var settings = ShellSettings.Load(m_Temp["player"], new Dictionary<string, string>(), []);
        Assert.Equal("signing-key", settings.HotFixPublicKey);
        // The font path stands in the player's file alone, so it must survive while the old key
        // beside it gives way to the build's.
        Assert.Equal("fonts/ui.ttf", settings.FontPath);
        Assert.Equal("https://lists.example.net/serverList", settings.ServerListUrl);
        // Checked before the comparison, which would also hold if both pass phrases were empty.
        Assert.NotEmpty(settings.BundlePassPhrase);
        Assert.Equal(ShellSettings.Current.BundlePassPhrase, settings.BundlePassPhrase);
        Assert.Equal(ShellSettings.Current.BundleSalt, settings.BundleSalt);
        Assert.Equal(ShellSettings.Current.BundleIV, settings.BundleIV);
    }

    [Fact]
    public void WithoutAListTheSettingsFileNamesNone()
    {
        Assert.Equal(0, ToolRun.Of("place", "--build", m_Temp["build"], "--out", m_Temp["player"]).ExitCode);

        // The raw JSON is read because a loaded settings object could not tell a missing entry
        // from a default value.
        var settings = JsonNode.Parse(File.ReadAllText(m_Temp["player/" + ShellSettings.FileName]))!.AsObject();
        Assert.False(settings.ContainsKey(nameof(ShellSettings.ServerListUrl)));
    }

    [Theory]
    [InlineData("no player", "publish the player into it first")]
    [InlineData("no builtin", "no such folder: --build names the output folder of \"build\"")]
    [InlineData("unsigned", "the build has no HotFixPublicKey")]
    [InlineData("file list", "is not an http or https URL")]
    public void WhatCannotBePlacedIsRefusedBeforeAnythingChanges(string fault, string message)
    {
        var player = m_Temp["player"];
        string[] extra = [];
        // Each case spoils one thing in the layout made by the constructor, and the default branch
        // serves "file list".
        switch (fault)
        {
            case "no player":
                // This folder is never created, so there is no player to place the build into.
                player = m_Temp["elsewhere"];
                break;
            case "no builtin":
                Directory.Delete(m_Temp["build/builtin"], recursive: true);
                break;
            case "unsigned":
                m_Temp.Write("build/" + ShellSettings.FileName, "{}"u8.ToArray());
                break;
            default:
                extra = ["--server-list-url", "file:///etc/passwd"];
                break;
        }

        var run = ToolRun.Of(["place", "--build", m_Temp["build"], "--out", player, .. extra]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Error);
        // The old file must outlive a refusal, which requires the checks to come before the
        // replacement starts.
        Assert.True(File.Exists(m_Temp["player/shipped/stale.ab"]));
    }
}
