using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>Calls <see cref="Tick"/> once a frame, after every update, for as long as its object lives. Main thread only.</summary>
public sealed class PanelTicker : Behaviour
{
    public Action? Tick;

    protected override void LateUpdate() => Tick?.Invoke();
}
