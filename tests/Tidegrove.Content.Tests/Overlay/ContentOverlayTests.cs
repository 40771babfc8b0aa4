/*
 * Exercises laying overlay folders over a content folder, by calling ContentOverlay.Lay directly
 * and by running the build command through ToolRun. Each test writes its inputs into a temporary
 * folder with Write, lays or builds, and compares the files that come out. An overlay file's name
 * decides its effect: .append adds lines to the file it names, .noise holds a byte count and
 * becomes a file of that size, and a plain name replaces the file beneath. The refusal tests check
 * that an error starts with the path of the file or folder at fault.
 */
using System.Text;
using Tidegrove.Content.Cli;
using Tidegrove.Content.Overlay;

namespace Tidegrove.Content.Tests.Overlay;

public sealed class ContentOverlayTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// Encoding.UTF8.GetBytes adds no byte order mark, so a file holds exactly the text given, line
    /// ends included.
    /// </summary>
    private void Write(string relative, string text) => m_Temp.Write(relative, Encoding.UTF8.GetBytes(text));

    private string Laid(string relative) => File.ReadAllText(m_Temp["laid/" + relative]);

    /// <summary>
    /// A missing line end is supplied on either side of the join: "a\nb" with "c\nd" becomes
    /// "a\nb\nc\nd\n", where plain joining would fuse b and c into one line. Windows line ends stay
    /// as they are, an empty target gets no blank first line, and an empty append file changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", "c\n", "a\nb\nc\n")]
    [InlineData("a\nb", "c\n", "a\nb\nc\n")]
    [InlineData("a\nb\n", "c", "a\nb\nc\n")]
    [InlineData("a\nb", "c\nd", "a\nb\nc\nd\n")]
    [InlineData("a\r\nb\r\n", "c\r\n", "a\r\nb\r\nc\r\n")]
    [InlineData("", "c", "c\n")]
    [InlineData("a\n", "", "a\n")]
    public void AnAppendFileAddsItsLinesAfterTheLastLine(string target, string added, string expected)
    {
        Write("content/t.tsv", target);
        Write("over/t.tsv.append", added);

        ContentOverlay.Lay(m_Temp["content"], [m_Temp["over"]], m_Temp["laid"]);

        Assert.Equal(expected, Laid("t.tsv"));
        Assert.False(File.Exists(m_Temp["laid/t.tsv.append"]));
    }

    /// <summary>
    /// Both overlays lie inside the content folder itself, so the laid copy shows whether they are
    /// kept out of it.
    /// </summary>
    [Fact]
    public void OverlaysApplyInOrderReplacingAppendingAndMakingNoiseAndTheirFoldersStayOutOfTheCopy()
    {
        Write("content/tables/b.tsv", "id:int\n1\n");
        Write("content/notice.txt", "shipped notice\n");
        Write("content/keep.txt", "kept\n");
        Write("content/one/notice.txt", "first notice\n");
        Write("content/one/tables/b.tsv.append", "2\n");
        Write("content/one/surf.bytes.noise", "1000\n");
        Write("content/two/tables/b.tsv.append", "3\n");
        Write("content/two/notice.txt", "second notice\n");

        // The list order is the order of application: b.tsv gains 2 from the first overlay and
        // then 3 from the second, and the second notice.txt wins over the first.
        ContentOverlay.Lay(m_Temp["content"], [m_Temp["content/one"], m_Temp["content/two"]], m_Temp["laid"]);

        Assert.Equal("id:int\n1\n2\n3\n", Laid("tables/b.tsv"));
        Assert.Equal("second notice\n", Laid("notice.txt"));
        Assert.Equal("kept\n", Laid("keep.txt"));
        // Noise must depend on the count alone. Equal counts give equal bytes, and a shorter run
        // is the start of a longer one.
        Assert.Equal(ContentOverlay.Noise(1000), File.ReadAllBytes(m_Temp["laid/surf.bytes"]));
        Assert.Equal(ContentOverlay.Noise(2000)[..1000], ContentOverlay.Noise(1000));
        Assert.False(Directory.Exists(m_Temp["laid/one"]), "an overlay inside the content folder is not content");
        Assert.False(Directory.Exists(m_Temp["laid/two"]));
        // Laying must leave the source content unchanged, even for a file that was appended to.
        Assert.Equal("id:int\n1\n", File.ReadAllText(m_Temp["content/tables/b.tsv"]));
    }

    /// <summary>
    /// An append file needs a target that already exists in the content or an earlier overlay. The
    /// count 67108865 is one above the allowed 67108864.
    /// </summary>
    [Theory]
    [InlineData("over/tables/b.tsv.append", "2\n", "there is no tables/b.tsv in the content or an earlier overlay")]
    [InlineData("over/surf.bytes.noise", "lots", "a noise file must hold a byte count")]
    [InlineData("over/surf.bytes.noise", "67108865", "a noise file must hold a byte count of at most 67108864")]
    public void ABadOverlayFileIsRefusedByName(string file, string text, string message)
    {
        Write("content/notice.txt", "n\n");
        Write(file, text);

        var error = Assert.Throws<ContentException>(() => ContentOverlay.Lay(m_Temp["content"], [m_Temp["over"]], m_Temp["laid"]));

        Assert.StartsWith(m_Temp[file] + ": error: " + message, error.ToString());
    }

    [Fact]
    public void AMissingOverlayFolderIsRefused()
    {
        Write("content/notice.txt", "n\n");

        // This goes through the command because the exit code and the printed error are what is
        // being checked.
        var run = ToolRun.Of("build", "--content", m_Temp["content"], "--overlay", m_Temp["nowhere"], "--out", m_Temp["out"], "--version", "1.0.0");

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(m_Temp["nowhere"] + ": error: no such overlay folder", run.Error.Trim());
    }

    /// <summary>A bad line in the laid content is reported at the file and line it came from, as "file:line: error".</summary>
    [Theory]
    [InlineData("tables/b.tsv", "id:int\tname:int\n1\t2\n", "over/tables/b.tsv.append", "3\t4\n5\tx\n", "over/tables/b.tsv.append:2: error: column 'name': 'x' is not an int")]
    [InlineData("tables/b.tsv", "id:int\tname:int\n1\tx\n", "over/tables/b.tsv.append", "3\t4\n", "content/tables/b.tsv:2: error: column 'name': 'x' is not an int")]
    [InlineData("tables/b.tsv", "id:int\tname:int\n1\t2", "over/tables/b.tsv.append", "3", "over/tables/b.tsv.append:1: error: 1 cells where the header has 2")]
    [InlineData("languages.tsv", "id\tLanguage_CN\tLanguage_EN\n1001\t金币\tCoins\n", "over/languages.tsv.append", "1901\t新\tNew\n1001\t金\tGold\n", "over/languages.tsv.append:2: error: id 1001 appears twice")]
    [InlineData("tables/b.tsv", "id:int\n1\n", "over/tables/b.tsv", "id:int\n\n2\ny\n", "over/tables/b.tsv:4: error: column 'id': 'y' is not an int")]
    public void AnErrorInALineAnOverlayBroughtNamesTheOverlayFileAndLine(string target, string text, string overlayFile, string overlayText, string message)
    {
        Write("content/" + target, text);
        Write(overlayFile, overlayText);

        var run = ToolRun.Of("build", "--content", m_Temp["content"], "--overlay", m_Temp["over"], "--out", m_Temp["out"], "--version", "1.0.0");

        Assert.Equal(1, run.ExitCode);
        // Each message begins with a relative path, so indexing the temporary folder with the
        // whole message puts the folder's path in front of it.
        Assert.StartsWith(m_Temp[message], run.Error);
    }

    [Fact]
    public void TheBuildReadsTheLaidContentAndKeepsItInItsOutput()
    {
        Write("content/tables/b.tsv", "id:int\n1\n");
        Write("over/tables/b.tsv.append", "2");

        var run = ToolRun.Of("build", "--content", m_Temp["content"], "--overlay", m_Temp["over"], "--out", m_Temp["out"], "--version", "1.0.0");

        Assert.True(run.ExitCode == 0, run.Error);
        // Two rows show that the tables were read after the overlay was laid, since the content
        // alone has one.
        Assert.Contains("tables: 1 tables, 2 rows", run.Output);
        Assert.Equal("id:int\n1\n2\n", File.ReadAllText(m_Temp["out/content/tables/b.tsv"]));
    }
}
