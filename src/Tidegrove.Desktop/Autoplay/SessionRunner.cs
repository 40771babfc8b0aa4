namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// Plays session steps one after another, frame by frame: a step acts, waits until nothing has moved for a few
/// frames in a row, checks its effect and asks for its screenshot. A check that throws, a script error, or a step
/// that does not settle within its time ends the session as failed, naming the step. Main thread only.
/// </summary>
internal sealed class SessionRunner(IEnumerable<SessionStep> steps, Func<string?> whatMoves, Func<double> clock)
{
    /// <summary>Frames in a row nothing may move before a step is checked and pictured.</summary>
    public const int SettleFrames = 10;

    /// <summary>How long a step may take to settle.</summary>
    public const double StepSeconds = 60;

    private IEnumerator<SessionStep>? m_Steps;
    private SessionStep? m_Current;
    private int m_StillFrames;
    private double m_StartedAt;

    /// <summary>The step under way or last played ("" before the first).</summary>
    public string Stage { get; private set; } = "";

    /// <summary>Why the session failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once every step passed.</summary>
    public bool Finished { get; private set; }

    /// <summary>Plays this frame (<c>whatMoves</c> answers what still moves, or null when all rests); answers the name of the screenshot to take of it, or null.</summary>
    public string? BeforeFrame()
    {
        if (Finished || Failure != null)
        {
            return null;
        }
        try
        {
            return Play();
        }
        catch (Exception e)
        {
            Failure = e is SessionCheckException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    private string? Play()
    {
        if (m_Current == null)
        {
            m_Steps ??= steps.GetEnumerator();
            if (!m_Steps.MoveNext())
            {
                Finished = true;
                return null;
            }
            m_Current = m_Steps.Current;
            Stage = m_Current.Name;
            m_StartedAt = clock();
            m_StillFrames = 0;
            m_Current.Act?.Invoke();
            return null;
        }
        var moving = whatMoves() ?? (m_Current.Until?.Invoke() == false ? "what it waits for has not come" : null);
        if (moving != null)
        {
            m_StillFrames = 0;
            if (clock() - m_StartedAt > StepSeconds)
            {
                throw new SessionCheckException($"it did not settle within {StepSeconds} s: {moving}");
            }
            return null;
        }
        if (++m_StillFrames < SettleFrames)
        {
            return null;
        }
        var step = m_Current;
        m_Current = null;
        step.Check?.Invoke();
        return step.Picture ? step.Name : null;
    }
}
