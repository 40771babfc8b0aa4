namespace Tidegrove.Platform.Loop;

/// <summary>
/// Where in the frame a ticker runs. A frame runs, in order: <see cref="Input"/> tickers, pending
/// starts, fixed steps, updates, routines, <see cref="AfterRoutines"/> tickers, late updates,
/// end-of-frame destruction, <see cref="Render"/> tickers.
/// </summary>
public enum FramePhase
{
    /// <summary>First in the frame: input polling and pointer events, before any behaviour runs.</summary>
    Input,

    /// <summary>After updates and routines, before late updates: tweens, web request time-outs.</summary>
    AfterRoutines,

    /// <summary>Last in the frame, after end-of-frame destruction: drawing.</summary>
    Render,
}
