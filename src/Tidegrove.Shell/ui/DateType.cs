namespace Tidegrove.Shell.UI;

/// <summary>The calendar field a <see cref="UIDatePicker"/> column shows and steps.</summary>
public enum DateType
{
    _year = 0,
    _month = 1,
    _day = 2,
    _hour = 3,
    _minute = 4,
    _second = 5,
}
