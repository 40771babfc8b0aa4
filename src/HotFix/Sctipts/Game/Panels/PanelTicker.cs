using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>Calls <see cref="Tick"/> once a frame for as long as its object lives. The script host forwards only Awake,
/// Start and Update to a script's behaviour, so the tick runs in Update. Main thread only.</summary>
public sealed class PanelTicker : Behaviour
{
    public Action? Tick;

    protected override void Update() => Tick?.Invoke();
}
