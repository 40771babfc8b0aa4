using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// One plot on the world layer, "Plot_D_P": a diamond-shaped button over the plot's tile, grouped by its district,
/// with a light shown while the player places a building and the plot is free. It turns the handler's events into
/// a tap (not after a long press or a drag), a long press (once per hold, not while dragging) and a drag.
/// </summary>
public sealed class PlotButton
{
    /// <summary>Canvas size of the diamond at scale 1: the tile picture's pixels.</summary>
    public static readonly Vector2 Size = new(128f, 64f);

    /// <summary>Seconds a hold lasts before it opens the building.</summary>
    public const float LongPress = 0.6f;

    private readonly SceneObject m_Light;
    private bool m_Held;
    private bool m_Dragged;
    private Vector2 m_DragFrom;

    public PlotButton(TransformNode layer, int district, int plot, Vector3 world, Sprite? light)
    {
        District = district;
        Plot = plot;
        World = world;
        Node = CanvasProjection.Child($"Plot_{district}_{plot}", layer);
        Node.SizeDelta = Size;
        Node.SceneObject.AddComponent<NonRectangularButtonImage>();
        Node.SceneObject.AddComponent<PolygonCollider2D>().Points = [new(-Size.X / 2f, 0f), new(0f, -Size.Y / 2f), new(Size.X / 2f, 0f), new(0f, Size.Y / 2f)];
        Node.SceneObject.AddComponent<UIIslandGrouping>().SetGroupIndex(district);
        var glow = CanvasProjection.Child("Light", Node);
        glow.SizeDelta = Size;
        var image = glow.SceneObject.AddComponent<Image>();
        image.Sprite = light;
        image.HitTestTarget = false;
        m_Light = glow.SceneObject;
        m_Light.SetActive(false);
        Handler = Node.SceneObject.AddComponent<UIInteractionHandler>();
        Handler.PressDurationTime = LongPress;
        Handler.ResponseOnceByPress = true;
        Handler.m_OnPointerDown = e =>
        {
            (m_Held, m_Dragged, m_DragFrom) = (false, false, e.Position);
        };
        Handler.m_OnPress = () =>
        {
            if (!m_Dragged)
            {
                m_Held = true;
                LongPressed?.Invoke(this);
            }
        };
        Handler.m_OnPointerClick = _ =>
        {
            if (!m_Held)
            {
                Tapped?.Invoke(this);
            }
        };
        Handler.m_OnBeginDrag = e => Drag(e.Position);
        Handler.m_OnDrag = e => Drag(e.Position);
    }

    public int District { get; }

    public int Plot { get; }

    /// <summary>The world centre of the plot's tile.</summary>
    public Vector3 World { get; }

    public RectNode Node { get; }

    public UIInteractionHandler Handler { get; }

    public event Action<PlotButton>? Tapped;

    public event Action<PlotButton>? LongPressed;

    /// <summary>The drag moved from the first screen point to the second.</summary>
    public event Action<Vector2, Vector2>? Dragged;

    public bool Lit
    {
        get => m_Light.ActiveSelf;
        set => m_Light.SetActive(value);
    }

    private void Drag(Vector2 to)
    {
        m_Dragged = true;
        Dragged?.Invoke(m_DragFrom, to);
        m_DragFrom = to;
    }
}
