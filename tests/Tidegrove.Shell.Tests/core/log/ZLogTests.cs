/*
 * Checks the path from a log call through the console to the day's file, using a ZLog component in
 * a running engine. AddLog starts the listening, messages go out through GLog, Logger or
 * ConsoleLog, and CloseAndRead destroys the component and returns the file's text. What the
 * console refuses never arrives, and warnings are left out of the file even when the console
 * accepts them.
 */
using System.Text.RegularExpressions;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Log;
using ZTools;

namespace Tidegrove.Shell.Tests.Core.Log;

public sealed class ZLogTests : ShellEngineFixture
{
    /// <summary>
    /// The line above each entry: 26 dashes, the time with six decimals in brackets, and 26 dashes
    /// again.
    /// </summary>
    private static readonly Regex s_EntryRule = new(@"^-{26}\[\d\d:\d\d:\d\d\.\d{6}\]-{26}$");

    private string TodaysFile => Path.Combine(DataPath, "LogFile", $"Log{DateTime.Now:_yyyy_MM_dd}.txt");

    private ZLog AddLog() => new SceneObject("log").AddComponent<ZLog>();

    /// <summary>
    /// Destroying comes first, because it writes the shutdown banner and finishes the file; read
    /// earlier, the last entries could be missing.
    /// </summary>
    private string CloseAndRead(ZLog log)
    {
        SceneObject.DestroyImmediate(log.SceneObject);
        return File.ReadAllText(TodaysFile);
    }

    [Fact]
    public void AcceptedMessagesExceptWarningsLandFramedWithTheirStackTraces()
    {
        var log = AddLog();
        Assert.Equal(DataPath + "/LogFile", ZLog.LogPath);

        GLog.D("debug {0}", 1);
        GLog.W("a warning");
        ConsoleLog.LogWarning("another warning");
        GLog.E("an error");
        Logger.Exception(new InvalidDataException("bad data"));

        var lines = CloseAndRead(log).Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("warning"));
        var debug = Array.IndexOf(lines, "[Debug] debug 1");
        Assert.Matches(s_EntryRule, lines[debug - 1]);
        // A debug entry has no stack trace, so a blank line follows its text directly.
        Assert.Equal("", lines[debug + 1]);
        var error = Array.IndexOf(lines, "an error");
        Assert.Matches(s_EntryRule, lines[error - 1]);
        // Collects the lines from the error to the next entry's rule. The name of this test method
        // must be among them, which shows that the trace leads back to the caller.
        var stackTrace = string.Join('\n', lines.Skip(error + 1).TakeWhile(l => !s_EntryRule.IsMatch(l)));
        Assert.Contains(nameof(AcceptedMessagesExceptWarningsLandFramedWithTheirStackTraces), stackTrace);
        Assert.Contains("System.IO.InvalidDataException: bad data", lines);
    }

    [Fact]
    public void MessagesTheConsoleRefusesNeverReachTheFile()
    {
        var log = AddLog();

        // Level E holds back both the shell call and the direct console call; the negative level
        // then stops even an error. The last message shows that listening survived both.
        Logger.level = LogLevel.E;
        GLog.I("filtered by level");
        ConsoleLog.Log("filtered by the console");
        Logger.level = (LogLevel)(-1);
        GLog.E("console off");
        Logger.level = LogLevel.D;
        GLog.D("back on");

        var text = CloseAndRead(log);
        Assert.DoesNotContain("filtered", text);
        Assert.DoesNotContain("console off", text);
        Assert.Contains("[Debug] back on\n", text);
    }

    [Fact]
    public void DestroyingTheComponentWritesTheShutdownBannerAndStopsListening()
    {
        var log = AddLog();
        // Kept before the destruction, since the component's own property is null afterwards.
        var logger = log.FileLogger;

        var text = CloseAndRead(log);
        GLog.E("after destruction");

        Assert.NotNull(logger);
        Assert.Null(log.FileLogger);
        Assert.Matches(@"\*{57}\nSystem Start at \d\d:\d\d:\d\d\n\*{57}\n", text);
        Assert.Matches(@"\*{57}\nSystem Shutdown at \d\d:\d\d:\d\d\n\*{57}\n\n$", text);
        Assert.DoesNotContain("after destruction", File.ReadAllText(TodaysFile));
    }

    [Fact]
    public void EightThreadsOfTenThousandMessagesEachLandWholeAndExactlyOnce()
    {
        const int threads = 8;
        const int perThread = 10_000;
        var log = AddLog();

        // Thread number, counter and a run of the thread's letter make each message unique and let
        // the loop below spot mixed text.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                GLog.I("msg {0} {1} {2}", t, i, new string((char)('a' + t), 24));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        var lines = CloseAndRead(log).Split('\n');
        var seen = new HashSet<(int, int)>();
        for (var n = 0; n < lines.Length; n++)
        {
            if (!lines[n].StartsWith("msg ", StringComparison.Ordinal))
            {
                continue;
            }
            var parts = lines[n].Split(' ');
            var (t, i) = (int.Parse(parts[1]), int.Parse(parts[2]));
            Assert.Equal(new string((char)('a' + t), 24), parts[3]);
            // The lines around a message are checked too, so another thread's entry cannot have
            // slipped between the rule, the text and the closing blank line.
            Assert.Matches(s_EntryRule, lines[n - 1]);
            Assert.Equal("", lines[n + 1]);
            // Add returns false for a pair already seen, which catches doubles; the final count of
            // 80,000 catches losses.
            Assert.True(seen.Add((t, i)), $"message {t}/{i} written twice");
        }
        Assert.Equal(threads * perThread, seen.Count);
    }

    [Fact]
    public void WrittenLinesReachTheFileWithinASecondWhileTheGameRuns()
    {
        var log = AddLog();
        Engine.Step(1f / 60f);
        GLog.D("picked server s2");
        // After one short frame the line is still buffered. This check gives the later one its
        // meaning, as the text must appear through the passing of game time.
        Assert.DoesNotContain("picked server s2", ReadShared());

        // Two half-second steps bring the game a full second on, by which time the buffered line
        // must be on disk.
        Engine.Step(0.5f);
        Engine.Step(0.5f);

        Assert.Contains("[Debug] picked server s2", ReadShared());
        // Without a shutdown banner the file is still in use, so the text got there while running
        // and not through closing.
        Assert.DoesNotContain("System Shutdown", ReadShared());
        SceneObject.DestroyImmediate(log.SceneObject);
    }

    private string ReadShared()
    {
        // The logger still has the file open for writing, so this reader must allow shared writing
        // or the open can fail.
        using var stream = new FileStream(TodaysFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
