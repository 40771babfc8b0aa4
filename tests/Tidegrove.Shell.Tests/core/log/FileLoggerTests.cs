/*
 * Checks the daily log file: its banners, the change of file at midnight, pruning of old files and
 * writing from several threads. Each test gets its own temporary folder and opens a FileLogger
 * whose clock is the field m_Now, so a test moves time by assigning that field. OnDestroy writes
 * the shutdown banner and closes the file, so tests call it before reading back the complete text.
 */
using Tidegrove.Platform.Logging;
using ZTools;

namespace Tidegrove.Shell.Tests.Core.Log;

public sealed class FileLoggerTests : IDisposable
{
    private static readonly string s_Stars = new('*', 57);
    private readonly string m_Folder = Directory.CreateTempSubdirectory("filelog-").FullName;
    /// <summary>
    /// Open passes a lambda that reads this field on each call, so a new value here is what the
    /// logger sees at its next look at the clock.
    /// </summary>
    private DateTime m_Now = new(2024, 5, 1, 10, 20, 30);

    public FileLoggerTests() => ConsoleLog.ResetForEngineStart();

    public void Dispose()
    {
        ConsoleLog.ResetForEngineStart();
        Directory.Delete(m_Folder, recursive: true);
    }

    private string LogFolder => Path.Combine(m_Folder, "LogFile");

    /// <summary>
    /// The doubled slash is deliberate input: the logger is expected to report its folder with a
    /// single one at the end.
    /// </summary>
    private FileLogger Open() => new(LogFolder + "//", () => m_Now);

    private string Read(string name) => File.ReadAllText(Path.Combine(LogFolder, name));

    [Fact]
    public void FileOfTheDayGetsStartBannerEntriesAndShutdownBanner()
    {
        var console = new List<LogEntry>();
        ConsoleLog.EntryReceivedThreaded += console.Add;
        var logger = Open();
        // Unsubscribed right after opening, so the list holds what the constructor logged, which
        // must be the path message alone.
        ConsoleLog.EntryReceivedThreaded -= console.Add;
        var opened = Assert.Single(console);
        Assert.Equal(($"[Debug] 本地日志文件路径：{LogFolder}/", LogSeverity.Message), (opened.Message, opened.Severity));
        logger.Write("first");
        m_Now = m_Now.AddSeconds(5);

        logger.OnDestroy();

        Assert.Equal(
            $"{s_Stars}\nSystem Start at 10:20:30\n{s_Stars}\n\nfirst\n{s_Stars}\nSystem Shutdown at 10:20:35\n{s_Stars}\n\n",
            Read("Log_2024_05_01.txt"));
        Assert.Equal(LogFolder + "/", logger.FolderPath);
    }

    [Fact]
    public void SecondStartOnTheSameDayAppends()
    {
        Open().OnDestroy();
        var second = Open();
        second.Write("again");
        second.OnDestroy();

        var text = Read("Log_2024_05_01.txt");
        // Split yields one piece more than there are matches, so two banners give three pieces.
        Assert.Equal(2, text.Split("System Start at").Length - 1);
        Assert.EndsWith($"again\n{s_Stars}\nSystem Shutdown at 10:20:30\n{s_Stars}\n\n", text);
    }

    [Fact]
    public void FirstMessageAfterMidnightGoesToTheNewDaysFileAndClosesTheOld()
    {
        m_Now = new DateTime(2024, 5, 1, 23, 59, 59);
        var logger = Open();
        logger.Write("late");

        m_Now = new DateTime(2024, 5, 2, 0, 0, 1);
        logger.Write("early");

        // Read while the logger is still open: the late line must already be on disk, because the
        // first write of the new day closed the old file.
        Assert.EndsWith("late\n", Read("Log_2024_05_01.txt"));
        logger.OnDestroy();
        // The new day's file begins with the message itself; the start banner is not repeated when
        // the day changes.
        Assert.StartsWith("early\n", Read("Log_2024_05_02.txt"));
        Assert.DoesNotContain("early", Read("Log_2024_05_01.txt"));
    }

    [Fact]
    public void WritesAfterDestroyAreDroppedEvenAcrossMidnight()
    {
        var logger = Open();
        logger.OnDestroy();
        // A live logger would switch to a new file on this date, so finding a single file shows
        // that the write was dropped before the date mattered.
        m_Now = m_Now.AddDays(1);

        logger.Write("too late");

        Assert.Equal(["Log_2024_05_01.txt"], Directory.GetFiles(LogFolder).Select(Path.GetFileName));
    }

    // Days before "today" (2024-05-01) of the log files already in the folder; today's own file is opened on top.
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 30 }, new int[0])]
    [InlineData(new[] { 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33 }, new int[0])]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 }, new[] { 15 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 40, 400 }, new[] { 40, 400 })]
    [InlineData(new[] { 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28 }, new[] { 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28 })]
    public void PruningStartsAboveFifteenFilesAndKeepsTheLastFifteenDays(int[] existingDaysAgo, int[] deletedDaysAgo)
    {
        Directory.CreateDirectory(LogFolder);
        foreach (var days in existingDaysAgo)
        {
            File.WriteAllText(Path.Combine(LogFolder, $"Log{m_Now.AddDays(-days):_yyyy_MM_dd}.txt"), "old");
        }

        // Opening adds today's file, then prunes. 14 old files make 15 in all and nothing goes,
        // even at 33 days old; 15 old files make 16, and pruning by date begins.
        var logger = Open();

        var left = Directory.GetFiles(LogFolder).Select(Path.GetFileName).ToHashSet();
        foreach (var days in existingDaysAgo)
        {
            // Once pruning runs, age decides and not the count: of files 14 to 28 days old, the
            // 14-day one alone is left beside today's.
            Assert.Equal(!deletedDaysAgo.Contains(days), left.Contains($"Log{m_Now.AddDays(-days):_yyyy_MM_dd}.txt"));
        }
        Assert.Contains("Log_2024_05_01.txt", left);
        if (deletedDaysAgo.Length > 0)
        {
            // The boundary is the oldest day kept: 1 May less 14 days is 17 April, so the file of
            // 16 April, 15 days back, is deleted.
            Assert.Equal(LogFolder + "/Log_2024_04_17.txt", logger.LastPruningBoundary);
        }
        logger.OnDestroy();
    }

    [Fact]
    public void ConcurrentWritersEachLandWholeAndOnce()
    {
        var logger = Open();
        const int threads = 8;
        const int perThread = 10_000;

        // Each thread writes its own letter 40 times per line, so a line mixed from two threads
        // can be told apart from a whole one.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                logger.Write($"<{t}:{i}:{new string((char)('a' + t), 40)}>");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        logger.OnDestroy();

        // The leading '<' leaves out the banners. The count of 80,000 shows that no line was lost,
        // the distinct count that none was doubled, and the letter check below that none was
        // mixed.
        var lines = Read("Log_2024_05_01.txt").Split('\n').Where(l => l.StartsWith('<')).ToList();
        Assert.Equal(threads * perThread, lines.Count);
        Assert.Equal(threads * perThread, lines.Distinct().Count());
        foreach (var line in lines)
        {
            var parts = line.Trim('<', '>').Split(':');
            Assert.Equal(new string((char)('a' + int.Parse(parts[0])), 40), parts[2]);
        }
    }
}
