using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// A horizontal bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: its
/// <see cref="FillRect"/> spans the left part of the bar up to the value and its <see cref="HandleRect"/> sits at
/// the value. The player can press or drag on it when it is interactable. Main thread only.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized]
    private float m_Value;

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    [field: Serialized]
    public RectNode? FillRect { get; set; }

    /// <summary>Placed at the value along its parent's width.</summary>
    [field: Serialized]
    public RectNode? HandleRect { get; set; }

    [field: Serialized]
    public float MinValue { get; set; }

    [field: Serialized]
    public float MaxValue { get; set; } = 1f;

    [field: Serialized]
    public bool WholeNumbers { get; set; }

    /// <summary>Called when the value changes (not when set to the value it has).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => m_Value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (m_Value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        var clamped = Math.Clamp(float.IsNaN(value) ? MinValue : value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }
        if (clamped == m_Value)
        {
            UpdateVisuals();
            return;
        }
        m_Value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(m_Value);
        }
    }

    private void UpdateVisuals()
    {
        var fraction = NormalizedValue;
        if (IsAlive(FillRect?.SceneObject))
        {
            FillRect!.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(fraction, FillRect.AnchorMax.Y);
        }
        if (IsAlive(HandleRect?.SceneObject))
        {
            HandleRect!.AnchorMin = new Vector2(fraction, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(fraction, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = FillRect?.Parent ?? Transform;
        if (!UIGeometry.TryGetPlacement(area, out var rect, out _) || !UIGeometry.TryScreenToLocal(area, screenPoint, out var local))
        {
            return;
        }
        if (rect.Width > 0f)
        {
            NormalizedValue = (local.X - rect.X) / rect.Width;
        }
    }
}
