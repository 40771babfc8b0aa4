using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>
/// The selected date-time shared by a set of <see cref="UIDatePicker"/> columns, limited to
/// [<see cref="_minDate"/>, <see cref="_maxDate"/>] (both inclusive) for steps; after each step every column is
/// redrawn and <see cref="GroupDateUpdated"/> is raised. Scripts call <see cref="Init"/> with the starting value and
/// read <see cref="_selectDate"/> or <see cref="_selectTime"/>. Main thread only.
/// </summary>
public class UIDatePickerGroup : Behaviour
{
    /// <summary>The selection of whichever group was initialised or stepped last.</summary>
    public static DateTime _selectTime;

    /// <summary>Earliest selectable value; 1945-01-01 00:00:00 from creation.</summary>
    public DateTime _minDate;

    /// <summary>Latest selectable value; 2100-01-01 00:00:00 from creation.</summary>
    public DateTime _maxDate;

    /// <summary>The current selection.</summary>
    public DateTime _selectDate;

    /// <summary>The columns; each must be listed here to be redrawn after a step.</summary>
    public List<UIDatePicker> _datePickerList = [];

    private OnDateUpdate? m_OnGroupDateUpdate;
    private OnDateUpdate? m_ColumnStepped;

    /// <summary>Raised after a step of any column, once every column shows the new selection.</summary>
    public event OnDateUpdate GroupDateUpdated
    {
        add => m_OnGroupDateUpdate += value;
        remove => m_OnGroupDateUpdate -= value;
    }

    /// <summary>Sets the selection (unchecked against the range) and rebuilds every column.</summary>
    public void Init(DateTime time)
    {
        _selectDate = time;
        _selectTime = time;
        foreach (var picker in _datePickerList)
        {
            picker.myGroup = this;
            picker.Init();
        }
    }

    /// <summary>A column stepped: publishes the selection and redraws every column.</summary>
    public void onDateUpdate()
    {
        _selectTime = _selectDate;
        foreach (var picker in _datePickerList)
        {
            picker.RefreshDateList();
        }
        m_OnGroupDateUpdate?.Invoke();
    }

    protected override void Awake()
    {
        _minDate = new DateTime(1945, 1, 1, 0, 0, 0);
        _maxDate = new DateTime(2100, 1, 1, 0, 0, 0);
        m_ColumnStepped ??= onDateUpdate;
        foreach (var picker in _datePickerList)
        {
            if (IsAlive(picker))
            {
                picker.DateUpdated += m_ColumnStepped;
            }
        }
    }
}
