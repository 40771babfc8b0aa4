/*
 * Exercises BinarySerializeOpt on files in a temporary folder: reading a manifest from XML, and
 * writing lists as XML and as a binary payload. Failures do not reach the caller as exceptions.
 * Reading gives null and writing gives false, each with an error in the log, so the tests check
 * the return value together with the captured messages. The folder and the log capture belong to
 * one test instance and are disposed with it.
 */
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.HotUpdate;

public sealed class BinarySerializeOptTests : IDisposable
{
    private readonly TempFolder m_Temp = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Temp.Dispose();
    }

    /// <summary>
    /// Repeated elements stand directly under their parent, without a wrapping list element. The
    /// second file carries an attribute and a child element that the classes do not know, and the
    /// second patch set has no files.
    /// </summary>
    private const string Manifest = """
        <?xml version="1.0" encoding="utf-8"?>
        <ServerInfo>
          <GameVersion Version="1.0.2">
            <Pathces Version="3" Des="first">
              <Files Name="a.ab" Url="/p/a.ab" Platform="Android" Md5="0123456789abcdef0123456789abcdef" Size="12.5" />
              <Files Name="b.ab" Url="/p/b.ab" Unknown="x"><Extra /></Files>
            </Pathces>
            <Pathces Version="1" />
          </GameVersion>
          <Other />
        </ServerInfo>
        """;

    [Fact]
    public void ManifestReadsEveryFieldFlatAndIgnoresUnknowns()
    {
        var path = m_Temp.Write("ServerInfo.xml", System.Text.Encoding.UTF8.GetBytes(Manifest));

        var info = Assert.IsType<ServerInfo>(BinarySerializeOpt.XmlDeserialize(path, typeof(ServerInfo)));

        var version = Assert.Single(info.GameVersion!);
        Assert.Equal("1.0.2", version.Version);
        // The versions come back as 3 and 1, in document order and not sorted.
        Assert.Equal([3, 1], version.Pathces!.Select(p => p.Version));
        var a = version.Pathces![0].Files[0];
        Assert.Equal(("a.ab", "/p/a.ab", "Android", "0123456789abcdef0123456789abcdef", 12.5f), (a.Name, a.Url, a.Platform, a.Md5, a.Size));
        var b = version.Pathces[0].Files[1];
        // Attributes that are absent leave null for a text and 0 for the size.
        Assert.Equal((null, null, 0f), (b.Md5, b.Platform, b.Size));
        // A patch set without files gives an empty list, so callers can loop over it without a
        // null check.
        Assert.Empty(version.Pathces[1].Files);
        Assert.Empty(m_Log.Errors);
    }

    /// <summary>
    /// The cases fail at different stages: a wrong root name or namespace, an unclosed element,
    /// numbers that do not parse, a document type declaration, and text that is not XML or is
    /// empty.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "<Other />",
        "<ServerInfo xmlns=\"urn:elsewhere\" />",
        "<ServerInfo><GameVersion>",
        "<ServerInfo><GameVersion><Pathces Version=\"three\" /></GameVersion></ServerInfo>",
        "<ServerInfo><GameVersion><Pathces><Files Size=\"big\" /></Pathces></GameVersion></ServerInfo>",
        "<?xml version=\"1.0\"?><!DOCTYPE ServerInfo [<!ENTITY x \"boom\">]><ServerInfo />",
        "not xml at all",
        "",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableManifestGivesNothingAndTheErrorWithThePath(string text)
    {
        var path = m_Temp.Write("ServerInfo.xml", System.Text.Encoding.UTF8.GetBytes(text));

        Assert.Null(BinarySerializeOpt.XmlDeserialize(path, typeof(ServerInfo)));

        // Just the start of the message is compared, up to the path, since the rest depends on the
        // exception.
        Assert.Contains(m_Log.Errors, e => e.StartsWith("此xml无法转成二进制: " + path + ","));
    }

    [Fact]
    public void MissingFileGivesNothingAndTheError()
    {
        Assert.Null(BinarySerializeOpt.XmlDeserialize(m_Temp["missing.xml"], typeof(ServerInfo)));
        Assert.Contains(m_Log.Errors, e => e.StartsWith("此xml无法转成二进制: " + m_Temp["missing.xml"]));
    }

    [Fact]
    public void XmlWrittenReadsBackAndReplacesALongerFile()
    {
        // The old file is 20000 zero bytes, far longer than the new text. If the writer did not
        // cut it off, the leftover bytes after the root element would make the XML unreadable.
        var path = m_Temp.Write("abmd5.xml", new byte[20000]);
        var list = new ABMD5 { ABMD5List = [new ABMD5Base { Name = "a", Md5 = "m", Size = 1.5f }] };

        Assert.True(BinarySerializeOpt.Xmlserialize(path, list));

        var text = File.ReadAllText(path);
        Assert.Contains("<ABMD5List Name=\"a\" Md5=\"m\" Size=\"1.5\" />", text);
        var back = Assert.IsType<ABMD5>(BinarySerializeOpt.XmlDeserialize(path, typeof(ABMD5)));
        Assert.Equal("a", back.ABMD5List.Single().Name);
    }

    [Fact]
    public void BinaryWrittenReadsBackAsThePackedList()
    {
        var path = m_Temp["ABMD5"];
        var list = new ABMD5 { ABMD5List = [new ABMD5Base { Name = "a", Md5 = "m", Size = 1.5f }] };

        Assert.True(BinarySerializeOpt.BinarySerilize(path, list));

        // The binary file is read with ABMD5Reader, which shows that BinarySerilize writes the
        // format that the reader expects.
        Assert.Equal(1.5f, ABMD5Reader.Read(File.ReadAllBytes(path)).ABMD5List.Single().Size);
    }

    [Fact]
    public void WriteFailuresAreLoggedWithTheClassName()
    {
        // The parent folders do not exist, so opening the file fails in the first two calls. The
        // third has a plain path in the temporary folder and fails because of the value it is
        // given.
        var path = m_Temp["no/such/folder/x"];

        Assert.False(BinarySerializeOpt.Xmlserialize(path, new ABMD5()));
        Assert.False(BinarySerializeOpt.BinarySerilize(path, new ABMD5()));
        Assert.False(BinarySerializeOpt.BinarySerilize(m_Temp["y"], new Dictionary<int, DayOfWeek> { [1] = DayOfWeek.Monday }));

        Assert.Contains(m_Log.Errors, e => e.StartsWith("此类无法转换成xml Tidegrove.Shell.HotUpdate.ABMD5,"));
        Assert.Contains(m_Log.Errors, e => e.StartsWith("此类无法转换成二进制 Tidegrove.Shell.HotUpdate.ABMD5,"));
        // A generic type's full name goes on with its type arguments, so the check ends at the
        // class name.
        Assert.Contains(m_Log.Errors, e => e.StartsWith("此类无法转换成二进制 System.Collections.Generic.Dictionary"));
    }
}
