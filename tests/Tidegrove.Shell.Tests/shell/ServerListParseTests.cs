/*
 * Checks SetverArrayDispose.Parse, which turns the server list's JSON text into records or throws
 * a JsonException. The cases set out the contract: names match by exact case, unknown members are
 * skipped, missing ones keep their defaults, and null texts become empty. Wrong shapes, addresses
 * of the wrong kind and lists past the ShellSettings limits are refused. Parse is called directly,
 * so no engine or HTTP server is needed.
 */
using System.Text.Json;
using static Tidegrove.Shell.GameStart;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class ServerListParseTests
{
    /// <summary>
    /// The first server fills in the members that the test below compares; the second leaves most
    /// out, so one document covers both reading and defaults.
    /// </summary>
    private const string Full = """
        {
          "version": "3",
          "arr": [
            { "key": "s1", "No": 1, "Name": "晨岛", "Offline": 0, "Busy": 1, "tc": 9, "ClientVersionSupport": "1.2.3",
              "AccountNum": 7, "Filter1": "f1", "Filter2": "f2", "NewDay": 5, "API_WS": "ws://127.0.0.1:1/ws",
              "API": "http://127.0.0.1:2", "Tag": "dev", "Functions": ["mail", "shop"] },
            { "key": "s2", "No": 2, "Name": "暮岛", "Offline": 2 }
          ],
          "hotFix": { "LC": "http://127.0.0.1:3/lc", "PRECEDE": "http://127.0.0.1:3/pre" }
        }
        """;

    [Fact]
    public void EveryDeclaredMemberIsRead()
    {
        var list = SetverArrayDispose.Parse(Full);

        Assert.Equal("3", list.version);
        Assert.Equal(2, list.arr.Length);
        var first = list.arr[0];
        Assert.Equal(
            ("s1", 1, "晨岛", 0, 1, 9, "1.2.3", 7, "f1", "f2", 5, "ws://127.0.0.1:1/ws", "http://127.0.0.1:2", "dev"),
            (first.key, first.No, first.Name, first.Offline, first.Busy, first.tc, first.ClientVersionSupport, first.AccountNum,
                first.Filter1, first.Filter2, first.NewDay, first.API_WS, first.API, first.Tag));
        Assert.Equal(["mail", "shop"], first.Functions);
        // The second server has no "Tag" or "Functions"; they come out as an empty string and an
        // empty array, not null, so readers needn't check.
        Assert.Equal(("s2", 2, ""), (list.arr[1].key, list.arr[1].Offline, list.arr[1].Tag));
        Assert.Empty(list.arr[1].Functions);
        Assert.Equal(new Dictionary<string, string> { ["LC"] = "http://127.0.0.1:3/lc", ["PRECEDE"] = "http://127.0.0.1:3/pre" }, list.hotFix);
    }

    // Member names match exactly: differently cased names and members the records do not declare are skipped,
    // and whatever is missing keeps its construction value.
    [Theory]
    [InlineData("{}", 0, 0, "")]
    [InlineData("""{"arr":[{"key":"a"}]}""", 1, 0, "a")]
    [InlineData("""{"hotFix":{"LC":"http://u"}}""", 0, 1, "")]
    [InlineData("""{"Arr":[{"key":"a"}],"HotFix":{"LC":"http://u"},"Version":"9"}""", 0, 0, "")]
    [InlineData("""{"arr":[{"Key":"a","KEY":"b","name":"n"}]}""", 1, 0, "")]
    [InlineData("""{"extra":{"deep":[1,2,{"x":null}]},"arr":[{"key":"a","newField":[true],"Offline":1}],"more":1}""", 1, 0, "a")]
    public void MissingAndUnknownMembers(string json, int servers, int channels, string firstKey)
    {
        // The fourth row holds real data under "Arr", "HotFix" and "Version", yet yields an empty
        // list, as the names differ in case. That is also why the version is expected to be empty
        // in every row.
        var list = SetverArrayDispose.Parse(json);

        Assert.Equal(servers, list.arr.Length);
        Assert.Equal(channels, list.hotFix.Count);
        Assert.Equal("", list.version);
        // Rows without servers pass an unused firstKey; indexing the empty array would throw.
        if (servers > 0)
        {
            Assert.Equal(firstKey, list.arr[0].key);
            Assert.Equal("", list.arr[0].Name);
        }
    }

    [Fact]
    public void ChannelKeysAreCaseSensitive()
    {
        // Two keys that differ only in case must both survive, which a dictionary ignoring case
        // couldn't do.
        var list = SetverArrayDispose.Parse("""{"hotFix":{"lc":"http://lower","LC":"https://upper"}}""");

        Assert.Equal("https://upper", list.hotFix["LC"]);
        Assert.Equal("http://lower", list.hotFix["lc"]);
    }

    /// <summary>
    /// These are refused as a whole rather than read in part. They cover text that isn't JSON, a
    /// root that isn't an object, containers or servers that are null, and values of the wrong
    /// type, such as the number "No" given as the string "1". ThrowsAny also accepts types derived
    /// from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("""{"arr":[""")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"list\"")]
    [InlineData("""{"arr":{"key":"a"}}""")]
    [InlineData("""{"arr":null}""")]
    [InlineData("""{"hotFix":null}""")]
    [InlineData("""{"arr":[null]}""")]
    [InlineData("""{"arr":[{"No":"1"}]}""")]
    [InlineData("""{"hotFix":{"LC":5}}""")]
    public void TextThatIsNotAServerListIsRefused(string json)
    {
        Assert.ThrowsAny<JsonException>(() => SetverArrayDispose.Parse(json));
    }

    [Fact]
    public void NullTextsAreReadAsEmpty()
    {
        // Null is tolerated for texts, for entries of "Functions" and for "Functions" itself,
        // while a null "arr", "hotFix" or server is refused by the test above.
        var list = SetverArrayDispose.Parse("""
            {"version":null,"arr":[{"key":null,"Name":null,"ClientVersionSupport":null,"Filter1":null,"Filter2":null,
              "API_WS":null,"API":null,"Tag":null,"Functions":["a",null]},{"key":"b","Functions":null}],"hotFix":{"LC":null}}
            """);

        var first = list.arr[0];
        Assert.Equal(["", "", "", "", "", "", "", "", ""], new[] { list.version, first.key, first.Name, first.ClientVersionSupport, first.Filter1, first.Filter2, first.API_WS, first.API, first.Tag });
        Assert.Equal(["a", ""], first.Functions);
        Assert.Empty(list.arr[1].Functions);
        // A null URL becomes an empty one and passes, although an empty text isn't an absolute
        // URL: the address check applies to addresses that are given.
        Assert.Equal("", list.hotFix["LC"]);
    }

    // What a server may point the shell at: hot-update URLs are absolute http or https, the WebSocket endpoint
    // absolute ws or wss; local paths, other protocols and relative addresses are refused with what is wrong.
    [Theory]
    [InlineData("""{"hotFix":{"LC":"/etc"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"hotFix":{"LC":"file:///etc"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"hotFix":{"LC":"ftp://127.0.0.1/patches"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"hotFix":{"LC":"patches/here"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"hotFix":{"PRECEDE":"ws://127.0.0.1/patches"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"hotFix":{"LC":"C:\\patches"}}""", "is not an absolute http or https URL")]
    [InlineData("""{"arr":[{"key":"a","API_WS":"http://127.0.0.1/ws"}]}""", "is not an absolute ws or wss URL")]
    [InlineData("""{"arr":[{"key":"a","API_WS":"/ws"}]}""", "is not an absolute ws or wss URL")]
    public void AddressesThatAreNotWebUrlsAreRefused(string json, string message)
    {
        // Being absolute isn't enough: .NET reads "C:\patches", and on Unix also "/etc", as an
        // absolute file URI, so the scheme has to be checked too. The ws row under "hotFix" and
        // the http row under "API_WS" show that the two kinds aren't interchangeable.
        Assert.Contains(message, Assert.ThrowsAny<JsonException>(() => SetverArrayDispose.Parse(json)).Message);
    }

    [Fact]
    public void ListsPastTheLimitsAreRefusedWithTheSettingNamed()
    {
        // Sizes are taken from the settings, one past each limit, so the test still holds when a
        // limit changes.
        var limits = ShellSettings.Current;
        var servers = string.Join(",", Enumerable.Range(0, limits.ServerListMaxServers + 1).Select(i => $$"""{"key":"k{{i}}"}"""));
        // The character takes three bytes in UTF-8, so accepting a name at the limit below shows
        // that characters are counted, not bytes.
        var name = new string('名', limits.ServerFieldMaxLength + 1);

        Assert.Contains(nameof(ShellSettings.ServerListMaxServers), Assert.ThrowsAny<JsonException>(() => SetverArrayDispose.Parse($$"""{"arr":[{{servers}}]}""")).Message);
        var tooLong = Assert.ThrowsAny<JsonException>(() => SetverArrayDispose.Parse($$"""{"arr":[{"key":"a"},{"key":"b","Name":"{{name}}"}]}"""));
        // Servers are numbered from 0: "server 1" is the second entry, the one with the long name.
        Assert.Contains("server 1 of \"arr\": \"Name\" is " + name.Length + " characters long", tooLong.Message);
        Assert.Contains(nameof(ShellSettings.ServerFieldMaxLength), tooLong.Message);
        // Dropping one character brings the name exactly to the limit, which is still allowed.
        Assert.Equal(name[..^1], SetverArrayDispose.Parse($$"""{"arr":[{"key":"a","Name":"{{name[..^1]}}"}]}""").arr[0].Name);
    }

    [Fact]
    public void TheDocumentedSampleListIsAValidList()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test output folder to the one holding the solution file. If there is
        // none, GetDirectoryName ends in null at the root and Path.Combine throws, so the loop
        // can't run forever.
        while (!File.Exists(Path.Combine(root, "Tidegrove.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }
        var list = SetverArrayDispose.Parse(File.ReadAllText(Path.Combine(root, "docs", "server-list.sample.json")));

        // The sample must name exactly these three channels and, below, use both Offline values 0
        // and 1 and no other, so an edit to the sample can fail this test.
        Assert.Equal(["LC", "PRECEDE", "TEST"], list.hotFix.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([0, 1], list.arr.Select(s => s.Offline).Distinct().Order());
        Assert.Contains(list.arr, s => s.Tag == "precede");
        Assert.Contains(list.arr, s => s.Tag == "dev");
    }
}
