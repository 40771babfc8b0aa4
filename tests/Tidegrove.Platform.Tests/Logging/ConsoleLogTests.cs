/*
 * Checks which log calls reach receivers, on which thread, with what stack trace, and what is
 * echoed to the console. ConsoleLog is static, so its settings and receivers outlive a test; the
 * constructor and Dispose reset them around each one. Record stores what arrives in m_Received,
 * which most assertions read. LogAt picks the logging call for a severity so that the theories can
 * be driven by data.
 */
using Tidegrove.Platform.Logging;

namespace Tidegrove.Platform.Tests.Logging;

public sealed class ConsoleLogTests : IDisposable
{
    private readonly List<(string Message, string StackTrace, LogSeverity Severity, int Thread)> m_Received = [];

    public ConsoleLogTests()
    {
        ConsoleLog.ResetForEngineStart();
        // Must follow the reset, which removes the receivers subscribed so far.
        ConsoleLog.MessageReceivedThreaded += Record;
    }

    public void Dispose() => ConsoleLog.ResetForEngineStart();

    private void Record(string message, string stackTrace, LogSeverity severity)
    {
        // Receivers run on the thread that logged, so several threads may add to the list at the
        // same time.
        lock (m_Received)
        {
            m_Received.Add((message, stackTrace, severity, Environment.CurrentManagedThreadId));
        }
    }

    private static void LogAt(LogSeverity severity, string text)
    {
        switch (severity)
        {
            case LogSeverity.Error: ConsoleLog.LogError(text); break;
            case LogSeverity.Assertion: ConsoleLog.LogAssert(text); break;
            case LogSeverity.Warning: ConsoleLog.LogWarning(text); break;
            case LogSeverity.Message: ConsoleLog.Log(text); break;
            // Reached for LogSeverity.Exception; the text becomes the message of an exception that
            // was never thrown.
            default: ConsoleLog.LogException(new InvalidOperationException(text)); break;
        }
    }

    /// <summary>
    /// The cases rank severities as Message, Warning, Assertion, Error, and a filter passes its own
    /// rank and those above it. An assertion thus passes a Warning filter but not an Error one,
    /// while exceptions pass even the Error filter.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Error, LogSeverity.Error, true)]
    [InlineData(LogSeverity.Error, LogSeverity.Exception, true)]
    [InlineData(LogSeverity.Error, LogSeverity.Assertion, false)]
    [InlineData(LogSeverity.Error, LogSeverity.Warning, false)]
    [InlineData(LogSeverity.Error, LogSeverity.Message, false)]
    [InlineData(LogSeverity.Assertion, LogSeverity.Assertion, true)]
    [InlineData(LogSeverity.Assertion, LogSeverity.Warning, false)]
    [InlineData(LogSeverity.Warning, LogSeverity.Assertion, true)]
    [InlineData(LogSeverity.Warning, LogSeverity.Warning, true)]
    [InlineData(LogSeverity.Warning, LogSeverity.Message, false)]
    [InlineData(LogSeverity.Message, LogSeverity.Message, true)]
    [InlineData(LogSeverity.Message, LogSeverity.Exception, true)]
    public void SeverityFilterDecidesWhatReachesReceivers(LogSeverity filter, LogSeverity logged, bool delivered)
    {
        ConsoleLog.Filter = filter;

        LogAt(logged, "probe");

        Assert.Equal(delivered, m_Received.Count == 1);
        if (delivered)
        {
            Assert.Equal(logged, m_Received[0].Severity);
        }
    }

    [Theory]
    [InlineData(LogSeverity.Error)]
    [InlineData(LogSeverity.Message)]
    [InlineData(LogSeverity.Exception)]
    public void SwitchedOffLogAcceptsNothing(LogSeverity logged)
    {
        ConsoleLog.Enabled = false;

        LogAt(logged, "probe");

        Assert.Empty(m_Received);
        // Logging the same probe again shows that the switch alone held it back, and that nothing
        // is delivered late: one entry, not two.
        ConsoleLog.Enabled = true;
        LogAt(logged, "probe");
        Assert.Single(m_Received);
    }

    [Fact]
    public void ReceiversRunOnTheThreadThatLogged()
    {
        // ToList creates the four threads once; without it, each pass over the query would build
        // new ones, and the lookup by index below would not find those that logged.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => ConsoleLog.Log($"from {i}"))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        ConsoleLog.Log("main");

        Assert.Equal(5, m_Received.Count);
        foreach (var (message, _, _, thread) in m_Received)
        {
            // Threads may log in any order, so each entry is matched by its text: "from 2" belongs
            // to threads[2], and "main" maps to -1, the test's own thread.
            var index = message == "main" ? -1 : int.Parse(message["from ".Length..]);
            var expected = index < 0 ? Environment.CurrentManagedThreadId : threads[index].ManagedThreadId;
            Assert.Equal(expected, thread);
        }
    }

    [Fact]
    public void ErrorsCarryTheCallersStackTraceAndMessagesNone()
    {
        ConsoleLog.LogError("broken");
        ConsoleLog.Log("fine");
        ConsoleLog.LogWarning("careful");

        Assert.Contains(nameof(ErrorsCarryTheCallersStackTraceAndMessagesNone), m_Received[0].StackTrace);
        // The trace should start at the code that logged, without the logger's own frames.
        Assert.DoesNotContain(nameof(ConsoleLog) + ".Emit", m_Received[0].StackTrace);
        Assert.Equal("", m_Received[1].StackTrace);
        Assert.Equal("", m_Received[2].StackTrace);
    }

    [Fact]
    public void ExceptionsArriveWithTypeMessageAndTheirOwnStackTrace()
    {
        Exception thrown;
        try
        {
            // Really thrown, because an exception that is only constructed has no stack trace.
            throw new InvalidDataException("bad bytes");
        }
        catch (Exception e)
        {
            thrown = e;
        }

        ConsoleLog.LogException(thrown);

        var (message, stackTrace, severity, _) = Assert.Single(m_Received);
        Assert.Equal("System.IO.InvalidDataException: bad bytes", message);
        Assert.Equal(LogSeverity.Exception, severity);
        Assert.Contains(nameof(ExceptionsArriveWithTypeMessageAndTheirOwnStackTrace), stackTrace);
    }

    [Fact]
    public void FailingReceiverNeitherBreaksTheCallerNorStarvesOtherReceivers()
    {
        // Drops the Record added by the constructor, so that the failing receiver comes first. An
        // ordinary event call would stop at its exception and never reach Record.
        ConsoleLog.ResetForEngineStart();
        ConsoleLog.MessageReceivedThreaded += (_, _, _) => throw new InvalidOperationException("receiver bug");
        ConsoleLog.MessageReceivedThreaded += Record;

        ConsoleLog.Log("still delivered");

        Assert.Equal("still delivered", Assert.Single(m_Received).Message);
    }

    [Fact]
    public void EntryReceiversGetTheContextObject()
    {
        var context = new object();
        var entries = new List<LogEntry>();
        ConsoleLog.EntryReceivedThreaded += entries.Add;

        ConsoleLog.LogError("about it", context);
        // A null message arrives as the text "Null", and an entry logged without a context has
        // null there.
        ConsoleLog.Log(null);

        Assert.Same(context, entries[0].Context);
        Assert.Null(entries[1].Context);
        Assert.Equal("Null", entries[1].Message);
    }

    /// <summary>
    /// Without details the "[Debug]" line and the trace of LogError are left out; with them,
    /// "failed" is followed directly by its first "   at " line. Plain messages go to standard
    /// output, warnings and errors to standard error.
    /// </summary>
    [Theory]
    [InlineData(false, "plain\n", "warned\nfailed\n")]
    [InlineData(true, "[Debug] detail\nplain\n", "warned\nfailed\n   at ")]
    public void TheConsoleEchoHidesDebugLinesAndExpectedStackTracesUnlessAskedFor(bool details, string expectedOut, string errorStart)
    {
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block; otherwise later output would end up in these string writers.
        var (outWas, errorWas) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        ConsoleLog.EchoToStandardStreams = true;
        ConsoleLog.EchoDetails = details;
        try
        {
            ConsoleLog.Log("[Debug] detail");
            ConsoleLog.Log("plain");
            ConsoleLog.LogWarning("warned");
            ConsoleLog.LogError("failed");
            ConsoleLog.LogException(Thrown());
        }
        finally
        {
            ConsoleLog.EchoToStandardStreams = false;
            ConsoleLog.EchoDetails = false;
            Console.SetOut(outWas);
            Console.SetError(errorWas);
        }
        // Removing carriage returns lets the same expected text match on platforms that end lines
        // with "\r\n".
        var errors = error.ToString().Replace("\r", "", StringComparison.Ordinal);
        Assert.Equal(expectedOut, output.ToString().Replace("\r", "", StringComparison.Ordinal));
        Assert.StartsWith(errorStart, errors);
        // An exception nobody expected keeps its stack trace either way.
        Assert.Matches("thrown[^\n]*\n(.*\n)*   at ", errors);
    }

    /// <summary>
    /// Throws and catches the exception so that it carries a stack trace for the echo test.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("thrown");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
