using Tidegrove.Platform.Core;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>Tweens a graphic's colour from its colour at creation to <see cref="m_Color"/> each time the object is
/// shown; the colour is put back before every showing. Main thread only.</summary>
public abstract class UIDoGraphicColor : UIDoBase
{
    /// <summary>The colour tweened to.</summary>
    public Color m_Color = Color.White;

    /// <summary>The graphic's colour at creation.</summary>
    protected Color LocalColor;

    /// <summary>The graphic whose colour is tweened: the one set in the scene, else one found on the object.</summary>
    protected abstract Graphic? Graphic { get; }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        LocalColor = Graphic?.Color ?? Color.White;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Graphic is not { } graphic)
        {
            return;
        }
        graphic.Color = LocalColor;
        if (DoControl is not null)
        {
            return;
        }
        DoControl = Configure(Tweens.To(() => graphic.Color, value => graphic.Color = value, m_Color, TargetTime));
    }
}
