/*
 * Covers the language tables from both ends: a full build whose two binary files are read back
 * with the shell's own reader, and the tab-separated source handed straight to
 * LanguageTablesStep.Parse. The build test checks that the required texts are present and that the
 * format texts accept their arguments. The parser tests need no folder, because Parse takes a name
 * for its messages and the text itself.
 */
using System.Globalization;
using Tidegrove.Content.Cli;
using Tidegrove.Content.Language;
using Tidegrove.Shell.Data;

namespace Tidegrove.Content.Tests.Language;

public sealed class LanguageTablesStepTests
{
    [Fact]
    public void TheBuildWritesBothTablesWithEveryPanelTextAndHandsThemToTheBundleStep()
    {
        using var temp = new TempFolder();
        var content = temp["content"];
        Directory.CreateDirectory(content);
        var output = temp["out"];
        var run = ToolRun.Of("build", "--content", content, "--out", output, "--version", "1.0.0");
        Assert.True(run.ExitCode == 0, run.Error);

        foreach (var language in new[] { "Language_CN", "Language_EN" })
        {
            var file = Path.Combine(output, "generated", "Language", language + ".bytes");
            var table = new Dictionary<int, LanguageData>();
            // Read fills the dictionary and returns null on success; anything else is a fault.
            Assert.Null(LanguageFile.Read(File.ReadAllBytes(file), table));
            foreach (var id in new[] { 19, 20, 21, 22, 23, 24, 26, 27, 28, 29, 30, 31, 32 })
            {
                Assert.False(string.IsNullOrWhiteSpace(table[id].Content), $"{language} text {id}");
            }
            // The two format texts take the arguments the update panel gives them.
            Assert.Contains(language == "Language_EN" ? "Patch 1 for 1.0.0: 1.5 MB" : "1.0.0 的补丁 1：1.5 MB", string.Format(CultureInfo.InvariantCulture, table[23].Content, "1.0.0", 1536f / 1024f, 1));
            Assert.Contains("ui.ab;", string.Format(CultureInfo.InvariantCulture, table[32].Content, "ui.ab;"));
            Assert.Contains(language + ": ", run.Output);
        }
    }

    [Theory]
    [InlineData("name\tLanguage_CN\n1\ta\n", "tsv: error: the first line must be")]
    [InlineData("id\tLanguage_CN\n1\ta\tb\n", "tsv:2: error: 3 columns where the header has 2")]
    [InlineData("id\tLanguage_CN\nx\ta\n", "tsv:2: error: 'x' is not a text id")]
    [InlineData("id\tLanguage_CN\n0\ta\n", "tsv:2: error: '0' is not a text id")]
    [InlineData("id\tLanguage_CN\n5\ta\n5\tb\n", "tsv:3: error: id 5 appears twice")]
    public void AMalformedTableIsRefusedWithItsLine(string table, string message)
    {
        var fault = Assert.Throws<ContentException>(() => LanguageTablesStep.Parse("tsv", table));
        // The line number is part of fault.File, so file and message are joined the way the tool
        // prints them.
        Assert.StartsWith(message, fault.File + ": error: " + fault.Message);
    }

    [Fact]
    public void LineBreakMarksBecomeLineBreaks()
    {
        // The text holds a backslash followed by n, not a real line break. The rows end in CR LF,
        // so the last column also shows that no carriage return is left behind.
        var tables = LanguageTablesStep.Parse("tsv", "id\tLanguage_CN\tLanguage_EN\r\n7\t一\\n二\tone\\ntwo\r\n");
        Assert.Equal("一\n二", tables["Language_CN"].Single().Content);
        Assert.Equal("one\ntwo", tables["Language_EN"].Single().Content);
    }
}
