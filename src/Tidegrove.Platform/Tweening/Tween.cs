namespace Tidegrove.Platform.Tweening;

/// <summary>
/// One running animation, advanced once per frame by <see cref="Tweens"/>. A tween starts on the frame after it is
/// made, waits its delay, then runs its passes; when the last pass ends it applies the final value, calls its
/// completion callback and is killed. Main thread only: make, configure, pause and kill tweens from frame code.
/// </summary>
public abstract class Tween
{
    private float m_DelayLeft;
    private float m_PassTime;
    private bool m_Started;
    private Action? m_OnUpdate;
    private Action? m_OnComplete;
    private Action? m_OnKill;

    protected Tween(float duration)
    {
        Duration = duration < 0f ? 0f : duration;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the first pass; the start value is read when the delay is over.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public Ease Ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>True when the tween runs on unscaled (real frame) time rather than scaled game time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>The object the tween animates, used by <see cref="Tweens.Kill(object, bool)"/>; may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween was killed or completed; a dead tween never runs again.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds into the current pass (0 while the delay runs).</summary>
    public float PassTime => m_PassTime;

    internal bool Registered { get; set; }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds < 0f ? 0f : seconds;
        m_DelayLeft = Delay;
        return this;
    }

    /// <summary>Sets the number of passes (-1 without end; 0 counts as 1) and how they follow each other.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called after every frame in which the value changed, including the last.</summary>
    public Tween OnUpdate(Action? callback)
    {
        m_OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the last pass ends (or by <see cref="Kill"/> with complete true).</summary>
    public Tween OnComplete(Action? callback)
    {
        m_OnComplete = callback;
        return this;
    }

    /// <summary>Called once when the tween dies, whether completed or killed.</summary>
    public Tween OnKill(Action? callback)
    {
        m_OnKill = callback;
        return this;
    }

    /// <summary>Stops advancing; the value stays where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Kills the tween. With <paramref name="complete"/> it first jumps to its final value and calls the
    /// completion callback (an endless tween ends its current pass).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            if (!m_Started)
            {
                m_Started = true;
                Startup();
            }
            var lastPass = Loops < 0 ? CompletedLoops : Loops - 1;
            CompletedLoops = lastPass + 1;
            Apply(lastPass, 1f);
            Finish();
            return;
        }
        Die();
    }

    /// <summary>Advances by the frame time; called by the runner once per frame.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsActive || IsPaused)
        {
            return;
        }
        if (!m_Started)
        {
            m_DelayLeft -= deltaTime;
            if (m_DelayLeft > 0f)
            {
                return;
            }
            deltaTime = -m_DelayLeft;
            m_Started = true;
            Startup();
            if (!IsActive)
            {
                return;
            }
        }
        m_PassTime += deltaTime;
        while (m_PassTime >= Duration)
        {
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                Apply(CompletedLoops - 1, 1f);
                m_OnUpdate?.Invoke();
                Finish();
                return;
            }
            if (Duration <= 0f)
            {
                // An endless tween of no length would never leave this loop: it rests at its end for the frame.
                Apply(CompletedLoops - 1, 1f);
                m_OnUpdate?.Invoke();
                return;
            }
            m_PassTime -= Duration;
        }
        Apply(CompletedLoops, m_PassTime / Duration);
        m_OnUpdate?.Invoke();
    }

    /// <summary>Reads the start value; called once when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Writes the value of pass <paramref name="pass"/> (from 0) at elapsed fraction
    /// <paramref name="progress"/> of that pass.</summary>
    protected abstract void ApplyProgress(int pass, float progress);

    private void Apply(int pass, float fraction)
    {
        if (LoopType == LoopType.Yoyo && pass % 2 == 1)
        {
            ApplyProgress(0, Easing.Evaluate(Ease, 1f - fraction));
            return;
        }
        var eased = Easing.Evaluate(Ease, fraction);
        ApplyProgress(LoopType == LoopType.Incremental ? pass : 0, eased);
    }

    private void Finish()
    {
        IsComplete = true;
        IsActive = false;
        var complete = m_OnComplete;
        var kill = m_OnKill;
        m_OnComplete = null;
        m_OnKill = null;
        m_OnUpdate = null;
        complete?.Invoke();
        kill?.Invoke();
    }

    private void Die()
    {
        IsActive = false;
        var kill = m_OnKill;
        m_OnComplete = null;
        m_OnKill = null;
        m_OnUpdate = null;
        kill?.Invoke();
    }
}
