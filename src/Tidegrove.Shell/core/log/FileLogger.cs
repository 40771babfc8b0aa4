using System.Globalization;
using System.Text;
using Tidegrove.Shell.Log;

namespace ZTools;

/// <summary>
/// Appends log text to one file per local day ("Log_yyyy_MM_dd.txt") in the log folder and keeps about the last
/// <see cref="ZLog.SaveDays"/> days of files. <see cref="Write"/> is called from any thread: the day check, the
/// file switch and the write happen under one lock, so every text lands whole and exactly once.
/// </summary>
public sealed class FileLogger
{
    private const string FileNamePattern = "Log{0:_yyyy_MM_dd}.txt";
    private const string Stars = "*********************************************************";

    private readonly object m_Gate = new();
    private readonly Func<DateTime> m_Now;

    #pragma warning disable IDE1006 // the log file state keeps its established names
    private StreamWriter? fileWriter;
    private string filename;
    private readonly string filePath;
    private string CurrentLogDay;
    private string PreSavePath = "";
#pragma warning restore IDE1006
    private bool m_Closed;

    /// <summary>Opens (or appends to) today's file in <paramref name="logPath"/> and writes the start banner.</summary>
    public FileLogger(string logPath)
        : this(logPath, () => DateTime.Now)
    {
    }

    /// <summary>As the public constructor, reading the local time from <paramref name="now"/>.</summary>
    internal FileLogger(string logPath, Func<DateTime> now)
    {
        m_Now = now;
        filename = FileNamePattern;
        filePath = logPath.TrimEnd('/') + "/";
        GLog.D("本地日志文件路径：{0}", filePath);
        StartNewFile();
        DeleteOldFile();
        CurrentLogDay = CurrentDay;
        Write(Banner("System Start at "));
    }

    /// <summary>Today's local date as "yyyyMMdd".</summary>
    public string CurrentDay => m_Now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The folder of the files, with one trailing "/".</summary>
    internal string FolderPath => filePath;

    /// <summary>The path before which (by ordinal comparison) the last pruning deleted files.</summary>
    internal string LastPruningBoundary => PreSavePath;

    /// <summary>
    /// Appends <paramref name="content"/> and a line end to the file of the current local day, switching (and
    /// pruning) first when the day has changed. Dropped when no file is open or after <see cref="OnDestroy"/>.
    /// Buffered: nothing is flushed here.
    /// </summary>
    public void Write(string content)
    {
        lock (m_Gate)
        {
            if (m_Closed)
            {
                return;
            }
            CultureInfo.CurrentCulture.ClearCachedData();
            TimeZoneInfo.ClearCachedData();
            if (CurrentLogDay != CurrentDay)
            {
                filename = FileNamePattern;
                StartNewFile();
                DeleteOldFile();
                CurrentLogDay = CurrentDay;
            }
            if (fileWriter is { BaseStream: { CanWrite: true } })
            {
                fileWriter.WriteLine(content);
            }
        }
    }

    /// <summary>Hands the buffered text to the file, so that it survives the process being killed. Any thread.</summary>
    public void Flush()
    {
        lock (m_Gate)
        {
            if (!m_Closed && fileWriter is { BaseStream: { CanWrite: true } })
            {
                fileWriter.Flush();
            }
        }
    }

    /// <summary>Closes the open file, if any, and opens the file of the current local date for appending.</summary>
    public void StartNewFile()
    {
        lock (m_Gate)
        {
            if (fileWriter is not null)
            {
                fileWriter.Dispose();
                fileWriter = null;
            }
            Directory.CreateDirectory(filePath);
            var path = filePath + string.Format(CultureInfo.InvariantCulture, filename, m_Now());
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fileWriter = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
    }

    /// <summary>
    /// When the folder holds more files than <see cref="ZLog.SaveDays"/>, deletes every file whose path sorts before
    /// the file of (SaveDays - 1) days ago: today's and the 14 days before it stay.
    /// </summary>
    public void DeleteOldFile()
    {
        lock (m_Gate)
        {
            var files = Directory.GetFiles(filePath);
            if (ZLog.SaveDays >= files.Length)
            {
                return;
            }
            PreSavePath = filePath + string.Format(CultureInfo.InvariantCulture, filename, m_Now().AddDays(1 - ZLog.SaveDays));
            foreach (var file in files)
            {
                if (string.CompareOrdinal(file, PreSavePath) < 0)
                {
                    File.Delete(file);
                }
            }
        }
    }

    /// <summary>Writes the shutdown banner, then flushes and closes the file. Nothing happens when no file is open.</summary>
    public void OnDestroy()
    {
        lock (m_Gate)
        {
            if (fileWriter is null)
            {
                m_Closed = true;
                return;
            }
            Write(Banner("System Shutdown at "));
            fileWriter.Flush();
            fileWriter.Dispose();
            fileWriter = null;
            // A thread that fetched this logger before its component let go of it must not reopen a file.
            m_Closed = true;
        }
    }

    private string Banner(string caption) =>
        $"{Stars}\n{caption}{m_Now().ToString("HH:mm:ss", CultureInfo.InvariantCulture)}\n{Stars}\n";
}
