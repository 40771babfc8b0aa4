/*
 * Checks how shell log calls turn into console entries: the prefix, the formatting, the severity
 * and the filtering by Logger.level. Calls go through GLog or Logger, and the entries arrive in
 * m_Console through the handler added in the constructor. The level and the console are static
 * state shared by the process, so both are reset before and after each test.
 */
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.Tests.Core.Log;

public sealed class LoggerTests : IDisposable
{
    private readonly List<LogEntry> m_Console = [];

    public LoggerTests()
    {
        ConsoleLog.ResetForEngineStart();
        Logger.ResetForTests();
        ConsoleLog.EntryReceivedThreaded += m_Console.Add;
    }

    public void Dispose()
    {
        ConsoleLog.ResetForEngineStart();
        Logger.ResetForTests();
    }

    /// <summary>
    /// The first string selects a case in the switch of the test below, so a new row needs a
    /// matching case; without one nothing is logged and Assert.Single fails. Without arguments the
    /// pattern is passed on as it is, braces included, and a pattern that cannot be formatted is
    /// logged raw instead of throwing.
    /// </summary>
    public static TheoryData<string, string, LogSeverity> Messages => new()
    {
        { "D no args", "[Debug] a {b} {0} c", LogSeverity.Message },
        { "D one arg", "[Debug] a x, x", LogSeverity.Message },
        { "D empty args", "[Debug] plain", LogSeverity.Message },
        { "I no args", "info {0}", LogSeverity.Message },
        { "W one arg", "warn 3", LogSeverity.Warning },
        { "E one arg", "err 1.5", LogSeverity.Error },
        { "E no args", "err {x}", LogSeverity.Error },
        { "D bad pattern", "[Debug] broken {0", LogSeverity.Message },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void PrefixFormattingAndSeverityFollowTheLevel(string call, string expected, LogSeverity severity)
    {
        switch (call)
        {
            case "D no args": GLog.D("a {b} {0} c"); break;
            case "D one arg": GLog.D("a {0}, {0}", "x"); break;
            case "D empty args": GLog.D("plain", []); break;
            case "I no args": GLog.I("info {0}"); break;
            case "W one arg": GLog.W("warn {0}", 3); break;
            // Converted with the invariant culture so that the expected "1.5" does not turn into
            // "1,5" on a machine with other regional settings.
            case "E one arg": GLog.E("err {0}", 1.5.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case "E no args": GLog.E("err {x}"); break;
            case "D bad pattern": GLog.D("broken {0", 1); break;
        }

        var entry = Assert.Single(m_Console);
        Assert.Equal(expected, entry.Message);
        Assert.Equal(severity, entry.Severity);
    }

    [Fact]
    public void VerboseIsDroppedAtTheStartLevelAndPrefixedOnceAllowed()
    {
        GLog.V("hidden");
        Assert.Empty(m_Console);

        // Lowering the threshold takes effect on the next call; the message dropped above does not
        // come back, as Assert.Single confirms.
        Logger.level = LogLevel.V;
        GLog.V("shown {0}", 1);

        Assert.Equal("[Verbose] shown 1", Assert.Single(m_Console).Message);
    }

    [Fact]
    public void ContextTravelsWithTheMessageAndChangesNothingElse()
    {
        var context = new object();

        // With null arguments the braces stay as text. The second call is the same but for the
        // context, so equal messages show that the context does not alter the text.
        Logger.LogFormat(context, LogLevel.D, "x {y}", null);
        Logger.Format(LogLevel.D, "x {y}", null);

        Assert.Same(context, m_Console[0].Context);
        Assert.Equal(m_Console[1].Message, m_Console[0].Message);
    }

    [Theory]
    [InlineData(LogLevel.E, new[] { "error", "exception" })]
    [InlineData(LogLevel.W, new[] { "error", "warning", "exception" })]
    [InlineData(LogLevel.I, new[] { "error", "warning", "console message", "exception" })]
    [InlineData(LogLevel.V, new[] { "error", "warning", "console message", "exception" })]
    [InlineData((LogLevel)(-1), new string[0])]
    public void WritingTheLevelSetsTheConsoleFilterAndSwitch(LogLevel level, string[] passing)
    {
        Logger.level = level;

        ConsoleLog.LogError("error");
        ConsoleLog.LogWarning("warning");
        ConsoleLog.Log("console message");
        Logger.Exception(new InvalidOperationException("exception"));

        // An exception's message starts with its type name, which is stripped here so that it can
        // be compared with the short word in the test data.
        Assert.Equal(passing, m_Console.Select(e => e.Message.Replace("System.InvalidOperationException: ", "")));
    }

    [Fact]
    public void SwitchingBackFromANegativeLevelTurnsTheConsoleOn()
    {
        Logger.level = (LogLevel)(-1);
        Logger.level = LogLevel.D;

        GLog.D("back");

        Assert.Equal("[Debug] back", Assert.Single(m_Console).Message);
    }

    [Fact]
    public void ANewEngineStartsTheShellLevelAndTheConsoleTogether()
    {
        var data = Path.Combine(Path.GetTempPath(), "tidegrove-logger-" + Guid.NewGuid().ToString("N"));
        // Set before the engine starts, so that finding D afterwards proves the start put the
        // level back.
        Logger.level = LogLevel.E;
        var engine = Tidegrove.Platform.Loop.Engine.Start(new Tidegrove.Platform.Loop.EngineOptions
        {
            PersistentDataPath = data,
            ShippedContentPath = Path.GetTempPath(),
            Clock = new Tidegrove.Platform.Loop.SteppedClock(),
        });
        try
        {
            var console = new List<string>();
            ConsoleLog.MessageReceivedThreaded += (message, _, _) => console.Add(message);

            Assert.Equal(LogLevel.D, Logger.level);
            // Changing the level after the start must still reach the console filter: "hidden" is
            // dropped and "shown" passes.
            Logger.level = LogLevel.E;
            GLog.I("hidden");
            GLog.E("shown");

            Assert.Equal(["shown"], console);
        }
        finally
        {
            // The engine is disposed before its data folder is deleted, so that it no longer uses
            // files in there.
            engine.Dispose();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void ExceptionsPassWhateverTheShellLevel()
    {
        // The probe takes index 0, which is why the exception is looked up at index 1.
        Logger.Format(LogLevel.D, "probe", null);
        var context = new object();

        Logger.Exception(new TimeoutException("late"), context);

        Assert.Equal(LogSeverity.Exception, m_Console[1].Severity);
        Assert.Same(context, m_Console[1].Context);
    }
}
