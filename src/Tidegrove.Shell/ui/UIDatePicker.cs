using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.UI;

/// <summary>
/// One wheel column of a <see cref="UIDatePickerGroup"/>: <see cref="_itemNum"/> rows showing one calendar field of
/// the group's selection (middle row) and of its neighbours, one unit apart, above and below; the rows off the
/// middle are faded. A vertical drag of one row height steps the selection by one unit of the field (up: later),
/// one step per drag event at most, refused outside the group's range. Needs a hit-testable graphic on its
/// object to receive drags. Main thread only.
/// </summary>
public class UIDatePicker : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Alpha of the rows off the middle.</summary>
    public const float SideRowAlpha = 0.588f;

    /// <summary>The field this column shows and steps.</summary>
    public DateType _dateType = DateType._year;

    /// <summary>Number of rows.</summary>
    public int _itemNum = 5;

    /// <summary>Drag distance (in this column's canvas units) per step; the row template's height, taken at creation.</summary>
    public float _updateLength;

    /// <summary>The row template, carrying a <see cref="UIRichText"/>; must not be a child of <see cref="_itemParent"/>.</summary>
    public SceneObject? _itemObj;

    /// <summary>The parent of the rows, which lays them out one under another.</summary>
    public TransformNode? _itemParent;

    /// <summary>The owning group, set by its <see cref="UIDatePickerGroup.Init"/>.</summary>
    public UIDatePickerGroup? myGroup;

    private OnDateUpdate? m_OnDateUpdate;
    private Vector3 m_OldDragPos;

    /// <summary>Raised after each step this column takes; the group subscribes to it.</summary>
    public event OnDateUpdate DateUpdated
    {
        add => m_OnDateUpdate += value;
        remove => m_OnDateUpdate -= value;
    }

    /// <summary>Offset, in units of the field, of row <paramref name="row"/> from the selection.</summary>
    public int RowOffset(int row) => row - _itemNum / 2;

    /// <summary>Rebuilds the rows and fills them from the group's selection.</summary>
    public void Init()
    {
        if (_itemParent == null)
        {
            return;
        }
        for (var i = _itemParent.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(_itemParent.GetChild(i).SceneObject);
        }
        for (var r = 0; r < _itemNum; r++)
        {
            SpawnItem(RowOffset(r));
        }
        RefreshDateList();
    }

    /// <summary>Rewrites every row's text: the field of the neighbouring date-time, or "" when that lies outside the
    /// group's range.</summary>
    public void RefreshDateList()
    {
        if (_itemParent == null || myGroup == null)
        {
            return;
        }
        for (var r = 0; r < _itemNum && r < _itemParent.ChildCount; r++)
        {
            var text = _itemParent.GetChild(r).SceneObject.GetComponentInChildren<UIRichText>(true);
            if (text == null)
            {
                continue;
            }
            text.Content = TryAdd(myGroup._selectDate, _dateType, RowOffset(r), out var date) && IsInDate(date, myGroup._minDate, myGroup._maxDate)
                ? Field(date, _dateType).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "";
        }
    }

    /// <summary>True when <paramref name="dt_min"/> ≤ <paramref name="dt"/> ≤ <paramref name="dt_max"/>.</summary>
    public bool IsInDate(DateTime dt, DateTime dt_min, DateTime dt_max) => dt >= dt_min && dt <= dt_max;

    /// <summary>
    /// <paramref name="date"/> plus <paramref name="units"/> of <paramref name="type"/>: years and months keep the day
    /// of month, clamped to the last day of the resulting month; the other fields add exact durations. False when the
    /// result leaves the calendar's range.
    /// </summary>
    public static bool TryAdd(DateTime date, DateType type, int units, out DateTime result)
    {
        try
        {
            result = type switch
            {
                DateType._year => date.AddYears(units),
                DateType._month => date.AddMonths(units),
                DateType._day => date.AddDays(units),
                DateType._hour => date.AddHours(units),
                DateType._minute => date.AddMinutes(units),
                _ => date.AddSeconds(units),
            };
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            result = default;
            return false;
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => m_OldDragPos = DragPoint(eventData);

    public void OnDrag(PointerEventData eventData) => UpdateSelectDate(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_itemParent != null)
        {
            _itemParent.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(_itemObj))
        {
            _itemObj.SetActive(false);
            if (_itemObj.Transform is RectNode rect)
            {
                _updateLength = rect.SizeDelta.Y;
            }
        }
    }

    private static int Field(DateTime date, DateType type) => type switch
    {
        DateType._year => date.Year,
        DateType._month => date.Month,
        DateType._day => date.Day,
        DateType._hour => date.Hour,
        DateType._minute => date.Minute,
        _ => date.Second,
    };

    private SceneObject SpawnItem(float real_i)
    {
        var row = SceneObject.Instantiate(_itemObj!);
        row.SetActive(true);
        row.Transform.SetParent(_itemParent, worldPositionStays: true);
        row.Transform.LocalScale = Vector3.One;
        row.Transform.LocalRotation = Quaternion.Identity;
        if (real_i != 0f && row.GetComponentInChildren<UIRichText>(true) is { } text)
        {
            text.Color = text.Color.WithAlpha(SideRowAlpha);
        }
        return row;
    }

    /// <summary>The pointer in this column's own canvas units, so that one row height of movement is one step at any
    /// canvas scale.</summary>
    private Vector3 DragPoint(PointerEventData eventData) =>
        UIGeometry.TryScreenToLocal(Transform, eventData.Position, out var local)
            ? new Vector3(local, 0f)
            : new Vector3(eventData.Position, 0f);

    private void UpdateSelectDate(PointerEventData eventData)
    {
        if (myGroup == null)
        {
            return;
        }
        var point = DragPoint(eventData);
        var dy = point.Y - m_OldDragPos.Y;
        if (MathF.Abs(dy) < _updateLength)
        {
            return;
        }
        var step = point.Y > m_OldDragPos.Y ? 1 : -1;
        if (!TryAdd(myGroup._selectDate, _dateType, step, out var candidate) || !IsInDate(candidate, myGroup._minDate, myGroup._maxDate))
        {
            return;
        }
        myGroup._selectDate = candidate;
        m_OldDragPos = point;
        m_OnDateUpdate?.Invoke();
    }
}
