using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Hands the pointer events the object receives to script callbacks (null = not subscribed), and derives three
/// gestures of its own on the engine clock: a long press (held longer than <see cref="PressDurationTime"/>;
/// reported every frame from then on while held, or once per hold with <see cref="ResponseOnceByPress"/>), and a
/// single or double click, reported once the click window (<see cref="DoubleClickIntervalTime"/>, counted from the
/// first click) has passed: one click in the window is a single click, two or more one double click. The click
/// that ends a long press is not counted; leaving the object ends a hold. Main thread only.
/// </summary>
public class UIInteractionHandler : Behaviour,
    IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDropHandler,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Action<PointerEventData>? m_OnDrag;
    public Action<PointerEventData>? m_OnInitializePotentialDrag;
    public Action<PointerEventData>? m_OnBeginDrag;
    public Action<PointerEventData>? m_OnEndDrag;
    public Action<PointerEventData>? m_OnDrop;
    public Action<PointerEventData>? m_OnPointerDown;
    public Action<PointerEventData>? m_OnPointerUp;
    public Action<PointerEventData>? m_OnPointerEnter;
    public Action<PointerEventData>? m_OnPointerExit;

    /// <summary>Every click event the object receives, before the gestures count it.</summary>
    public Action<PointerEventData>? m_OnPointerClick;

    public Action? m_OnDoubleClick;
    public Action? m_OnPress;
    public Action? m_OnClick;

#pragma warning disable IDE1006 // saved under these names in stored layouts
    [Serialized]
    private bool responseOnceByPress;

    [Serialized]
    private float pressDurationTime = 1f;

    [Serialized]
    private float doubleClickIntervalTime = 0.3f;
#pragma warning restore IDE1006

    private bool m_IsDown;
    private bool m_IsPress;
    private int m_ClickTimes;
    private float m_DownTime;
    private float m_ClickIntervalTime;

    /// <summary>When true a long press is reported once per hold; when false on every frame past the threshold.</summary>
    public bool ResponseOnceByPress
    {
        get => responseOnceByPress;
        set => responseOnceByPress = value;
    }

    /// <summary>Seconds a hold must last to become a long press (1 by default).</summary>
    public float PressDurationTime
    {
        get => pressDurationTime;
        set => pressDurationTime = value;
    }

    /// <summary>Seconds of the click window (0.3 by default).</summary>
    public float DoubleClickIntervalTime
    {
        get => doubleClickIntervalTime;
        set => doubleClickIntervalTime = value;
    }

    public void OnDrag(PointerEventData eventData) => m_OnDrag?.Invoke(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => m_OnInitializePotentialDrag?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => m_OnBeginDrag?.Invoke(eventData);

    /// <summary>Forwards to <see cref="m_OnEndDrag"/>; scripts call it directly too.</summary>
    public void OnEndDrag(PointerEventData eventData) => m_OnEndDrag?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => m_OnDrop?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => m_OnPointerEnter?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData)
    {
        m_OnPointerDown?.Invoke(eventData);
        m_IsDown = true;
        m_DownTime = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_OnPointerUp?.Invoke(eventData);
        m_IsDown = false;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        m_OnPointerExit?.Invoke(eventData);
        m_IsDown = false;
        m_IsPress = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        m_OnPointerClick?.Invoke(eventData);
        if (m_IsPress)
        {
            m_IsPress = false;
        }
        else
        {
            m_ClickTimes++;
        }
    }

    protected override void Update()
    {
        var frame = GameTime.DeltaTime;
        if (m_IsDown)
        {
            if (responseOnceByPress && m_IsPress)
            {
                return;
            }
            m_DownTime += frame;
            if (m_DownTime > pressDurationTime)
            {
                m_IsPress = true;
                m_OnPress?.Invoke();
            }
        }
        if (m_ClickTimes >= 1)
        {
            m_ClickIntervalTime += frame;
            if (m_ClickIntervalTime >= doubleClickIntervalTime)
            {
                if (m_ClickTimes >= 2)
                {
                    m_OnDoubleClick?.Invoke();
                }
                else
                {
                    m_OnClick?.Invoke();
                }
                m_ClickTimes = 0;
                m_ClickIntervalTime = 0f;
            }
        }
    }
}
