/*
 * Checks how the desktop program reads its command line. LaunchOptions.Parse takes the arguments
 * and a default data folder, and either returns the options or throws LaunchOptionsException with
 * a message naming the trouble. Options it does not use itself are handed on as SettingsArguments.
 * One test goes through Launcher.RunAsync to see the exit code and printed usage, and others check
 * the usage text and the options that narrow a scripted run.
 */
using Tidegrove.Desktop.Launch;

namespace Tidegrove.Desktop.Tests.Launch;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Only a path to compare with: DataFolder must equal it whenever --data is not given.
    /// </summary>
    private static readonly string s_Default = Path.Combine(Path.GetTempPath(), "launcher-default-data");

    /// <summary>
    /// A null column means the option was not given: no settings arguments, the default data folder
    /// or no autoplay folder. The order of options makes no difference.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--server-list", "https://lists.example.net/serverList" }, "https://lists.example.net/serverList", null, null)]
    [InlineData(new[] { "--server-list-url", "http://10.0.0.2:8080/serverList" }, "http://10.0.0.2:8080/serverList", null, null)]
    [InlineData(new[] { "--data", "/tmp/launcher-a", "--autoplay", "/tmp/launcher-shots" }, null, "/tmp/launcher-a", "/tmp/launcher-shots")]
    [InlineData(new[] { "--autoplay", "/tmp/launcher-shots", "--server-list", "http://127.0.0.1:1/x" }, "http://127.0.0.1:1/x", null, "/tmp/launcher-shots")]
    [InlineData(new[] { "--gallery", "--autoplay", "/tmp/launcher-shots" }, null, null, "/tmp/launcher-shots")]
    [InlineData(new[] { "--data", "/tmp/launcher-a", "--gallery" }, null, "/tmp/launcher-a", null)]
    public void CommandLinesThatWork(string[] args, string? serverList, string? data, string? autoplay)
    {
        var options = LaunchOptions.Parse(args, s_Default);

        // The expected value comes from the arguments themselves, so the rows need no column for
        // it.
        Assert.Equal(args.Contains("--gallery"), options.Gallery);
        Assert.False(options.ShowHelp);
        // Both spellings, --server-list and --server-list-url, must arrive as --server-list-url,
        // the name used among the settings arguments.
        Assert.Equal(serverList is null ? [] : ["--server-list-url", serverList], options.SettingsArguments);
        Assert.Equal(data ?? s_Default, options.DataFolder);
        Assert.Equal(autoplay, options.AutoplayFolder);
    }

    [Fact]
    public void FoldersAreMadeFullAndSettingsOptionsArePassedOnInOrder()
    {
        // The --data pair stands between two settings options, so the test shows it being taken
        // out while the others keep their order and values.
        var options = LaunchOptions.Parse(["--font-path", "/usr/share/fonts/x.ttf", "--data", "rel/data", "--bundle-salt", "c2FsdA=="], s_Default);

        // A relative folder is resolved against the current directory when parsed.
        Assert.Equal(Path.GetFullPath("rel/data"), options.DataFolder);
        Assert.Equal(["--font-path", "/usr/share/fonts/x.ttf", "--bundle-salt", "c2FsdA=="], options.SettingsArguments);
    }

    /// <summary>
    /// An option's value may be neither empty nor another option, so in "--data --autoplay x" it is
    /// --data that lacks one. A server address without http or https in front is refused. The two
    /// server list spellings count as one option, so giving both is a repeat.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--serverlist", "http://x/" }, "unknown option --serverlist")]
    [InlineData(new[] { "http://127.0.0.1/serverList" }, "unexpected argument 'http://127.0.0.1/serverList'")]
    [InlineData(new[] { "--data" }, "--data needs a value")]
    [InlineData(new[] { "--data", "--autoplay", "x" }, "--data needs a value")]
    [InlineData(new[] { "--autoplay", "" }, "--autoplay needs a value")]
    [InlineData(new[] { "--server-list", "127.0.0.1:39997/serverList" }, "is not an http or https URL")]
    [InlineData(new[] { "--server-list", "file:///etc/passwd" }, "is not an http or https URL")]
    [InlineData(new[] { "--server-list", "http://a/", "--server-list-url", "http://b/" }, "--server-list-url is given more than once")]
    [InlineData(new[] { "--data", "a", "--data", "b" }, "--data is given more than once")]
    [InlineData(new[] { "--gallery", "--gallery" }, "--gallery is given more than once")]
    public void CommandLinesThatAreRefused(string[] args, string message)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args, s_Default));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AFileIsNoDataFolder()
    {
        // GetTempFileName also creates the file, so the path really exists as a file when Parse
        // looks at it. The finally block removes it even if an assertion fails.
        var file = Path.GetTempFileName();
        try
        {
            var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--data", file], s_Default));
            Assert.Contains("is a file", error.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A bad command line ends with code 2, and a request for help with 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option --bogus")]
    [InlineData(new[] { "--data" }, 2, "--data needs a value")]
    [InlineData(new[] { "--help" }, 0, "")]
    public async Task TheProgramAnswersABadCommandLineWithUsageAndExitCodeTwo(string[] args, int exitCode, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var windowOpened = false;

        // The last argument stands in for opening the window. It only notes that it was called, so
        // the test can show that the launcher answered without reaching it.
        var code = await Launcher.RunAsync(args, new Dictionary<string, string>(), AppContext.BaseDirectory, output, error, _ =>
        {
            windowOpened = true;
            return 0;
        });

        Assert.Equal(exitCode, code);
        Assert.False(windowOpened);
        // Usage goes to standard output when it was asked for, and to the error output when the
        // command line was bad.
        var printed = exitCode == 0 ? output.ToString() : error.ToString();
        Assert.Contains("usage: Tidegrove.Desktop", printed);
        Assert.Contains("--font-path VALUE", printed);
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void VerboseIsASwitch()
    {
        // A switch takes no value, so the --data that follows is still read as an option of its
        // own.
        Assert.True(LaunchOptions.Parse(["--verbose", "--data", "/tmp/launcher-a"], s_Default).Verbose);
        Assert.False(LaunchOptions.Parse(["--data", "/tmp/launcher-a"], s_Default).Verbose);
    }

    [Theory]
    [InlineData("--server-list URL", "as the setting")]
    [InlineData("--server-list-url VALUE", "the same as --server-list")]
    [InlineData("--data DIR", "data folder")]
    [InlineData("--verbose", "stack traces")]
    [InlineData("--language VALUE", "en, zh")]
    [InlineData("--frame-overlay VALUE", "overlay")]
    [InlineData("--font-path VALUE", "font file")]
    [InlineData("--bundle-pass-phrase VALUE", "never printed")]
    [InlineData("--extra-trusted-root-certificate VALUE", "certificate")]
    [InlineData("--update-only", "once the scripts have started")]
    [InlineData("--island-only", "once the island is shown")]
    [InlineData("--expect-island FILE", "FILE describes")]
    public void TheUsageGivesEachOptionALineThatSaysWhatItDoes(string option, string words)
    {
        // Single fails unless exactly one usage line starts with the option, so a missing or
        // doubled line is caught. The added space makes the match end at the whole option text,
        // and TrimStart allows for indented lines.
        var line = LaunchOptions.FullUsage("Tidegrove.Desktop").Split('\n').Single(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.Contains(words, line);
    }

    [Fact]
    public void TheSessionOptionsChooseWhatTheScriptedRunPlays()
    {
        // A real file is needed because --expect-island refuses a path that is not a file.
        var file = Path.GetTempFileName();
        try
        {
            var restart = LaunchOptions.Parse(["--autoplay", "/tmp/shots", "--expect-island", file], s_Default);
            var update = LaunchOptions.Parse(["--update-only", "--autoplay", "/tmp/shots"], s_Default);
            var island = LaunchOptions.Parse(["--autoplay", "/tmp/shots", "--island-only"], s_Default);
            var full = LaunchOptions.Parse(["--autoplay", "/tmp/shots"], s_Default);

            // A plain scripted run has none of the three set, and each of the others sets just its
            // own. A mix-up between them would show in the compared tuples.
            Assert.Equal((null, false, false), (full.ExpectedIslandFile, full.UpdateOnly, full.IslandOnly));
            Assert.Equal((Path.GetFullPath(file), false, false), (restart.ExpectedIslandFile, restart.UpdateOnly, restart.IslandOnly));
            Assert.Equal((null, true, false), (update.ExpectedIslandFile, update.UpdateOnly, update.IslandOnly));
            Assert.Equal((null, false, true), (island.ExpectedIslandFile, island.UpdateOnly, island.IslandOnly));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// These options need --autoplay, and adding --gallery rules them out even when --autoplay is
    /// there. The two "only" switches exclude each other, because each ends the run at a different
    /// point.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--update-only" }, "--update-only needs --autoplay")]
    [InlineData(new[] { "--gallery", "--autoplay", "/tmp/shots", "--island-only" }, "--island-only needs --autoplay (and no --gallery)")]
    [InlineData(new[] { "--autoplay", "/tmp/shots", "--update-only", "--island-only" }, "--update-only and --island-only cannot be given together")]
    [InlineData(new[] { "--autoplay", "/tmp/shots", "--update-only", "--update-only" }, "--update-only is given more than once")]
    [InlineData(new[] { "--autoplay", "/tmp/shots", "--expect-island", "/nonexistent/island.txt" }, "--expect-island '/nonexistent/island.txt' is not a file")]
    [InlineData(new[] { "--autoplay", "/tmp/shots", "--expect-island" }, "--expect-island needs a value")]
    public void SessionOptionsOutsideAScriptedRunOrTogetherAreRefused(string[] args, string message)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args, s_Default));

        Assert.Contains(message, error.Message);
    }
}
