/*
 * Checks a group of six date columns in which dragging a column by one row height moves its field
 * of a shared date. Init sets the date and fills the rows; a column's begin, drag and end handlers
 * then step the date, after which the columns are redrawn and GroupDateUpdated is raised. The
 * helpers call those handlers directly with computed pointer positions, while one test sends a
 * drag through the engine. The expected values pin how days clamp in short months and how steps
 * stop at the ends of the range.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.UI;

/// <summary>A group of six columns (year … second) on the test canvas, rows 40 units high, five rows a column
/// unless a test says otherwise.</summary>
public sealed class UIDatePickerTests : ShellEngineFixture
{
    private const float Row = 40f;
    private readonly SceneObject m_Canvas;
    private readonly UIDatePickerGroup m_Group;
    private readonly Dictionary<DateType, UIDatePicker> m_Columns = [];
    private int m_GroupEvents;

    public UIDatePickerTests()
    {
        m_Canvas = TestCanvas.Build(Engine);
        var holder = TestCanvas.Box("picker", m_Canvas, Vector2.Zero, new Vector2(640, 360));
        // Inactive until the columns are wired, so that the components find their type, row
        // template and row parent when the holder is shown.
        holder.SetActive(false);
        m_Group = holder.AddComponent<UIDatePickerGroup>();
        foreach (var type in Enum.GetValues<DateType>())
        {
            var column = TestCanvas.Box(type.ToString(), holder, new Vector2(20 + 100 * (int)type, 20), new Vector2(90, 5 * Row));
            column.AddComponent<Image>();
            var template = TestCanvas.Box("Row", column, Vector2.Zero, new Vector2(90, Row));
            template.AddComponent<UIRichText>();
            var rows = TestCanvas.Box("Rows", column, Vector2.Zero, new Vector2(90, 5 * Row));
            rows.AddComponent<VerticalLayoutGroup>();
            var picker = column.AddComponent<UIDatePicker>();
            picker._dateType = type;
            picker._itemObj = template;
            picker._itemParent = rows.Transform;
            m_Group._datePickerList.Add(picker);
            m_Columns[type] = picker;
        }
        holder.SetActive(true);
        m_Group.GroupDateUpdated += () => m_GroupEvents++;
    }

    private static DateTime Date(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Text(DateTime date) => date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private string Rows(DateType type)
    {
        var rows = m_Columns[type]._itemParent!;
        // Blank rows become empty strings, so two of them after 2100 read as "2100,,".
        return string.Join(",", Enumerable.Range(0, rows.ChildCount).Select(i => rows.GetChild(i).SceneObject.GetComponent<UIRichText>()!.Content));
    }

    /// <summary>One drag event with the pointer <paramref name="rows"/> row heights above where the drag began
    /// (canvas scale 2: a row is 80 pixels).</summary>
    private static PointerEventData At(float rows) => new() { Position = TestCanvas.Screen(100, 100 + rows * Row) };

    /// <summary>
    /// A move of exactly one row height in a single event is enough for a step: up (1) advances the
    /// field, down (-1) takes it back.
    /// </summary>
    private void Step(DateType type, int direction)
    {
        var column = m_Columns[type];
        column.OnBeginDrag(At(0));
        column.OnDrag(At(direction));
        column.OnEndDrag(At(direction));
    }

    /// <summary>
    /// A day too large for the new month is clamped and doesn't recover: four single steps back
    /// from 2024-02-29 pass through 2023-02-28, so leap year 2020 also ends on the 28th. Steps of a
    /// day or less carry into the larger fields instead. A step that would leave the range is
    /// refused whole: 1945-06-01 less a year stays put and isn't moved to the range's first day.
    /// </summary>
    [Theory]
    [InlineData("2024-02-29 10:00:00", DateType._year, 1, "2025-02-28 10:00:00")]
    [InlineData("2024-02-29 10:00:00", DateType._year, -4, "2020-02-28 10:00:00")]
    [InlineData("2024-01-31 08:00:00", DateType._month, 1, "2024-02-29 08:00:00")]
    [InlineData("2023-01-31 08:00:00", DateType._month, 1, "2023-02-28 08:00:00")]
    [InlineData("2024-03-31 08:00:00", DateType._month, -1, "2024-02-29 08:00:00")]
    [InlineData("2024-02-28 08:00:00", DateType._day, 1, "2024-02-29 08:00:00")]
    [InlineData("2023-02-28 08:00:00", DateType._day, 1, "2023-03-01 08:00:00")]
    [InlineData("2024-12-31 23:59:59", DateType._second, 1, "2025-01-01 00:00:00")]
    [InlineData("2024-03-01 00:30:00", DateType._hour, -1, "2024-02-29 23:30:00")]
    [InlineData("2099-12-31 23:59:00", DateType._minute, 1, "2100-01-01 00:00:00")]
    [InlineData("2100-01-01 00:00:00", DateType._second, 1, "2100-01-01 00:00:00")]
    [InlineData("2100-01-01 00:00:00", DateType._year, 1, "2100-01-01 00:00:00")]
    [InlineData("1945-01-01 00:00:01", DateType._second, -1, "1945-01-01 00:00:00")]
    [InlineData("1945-01-01 00:00:00", DateType._second, -1, "1945-01-01 00:00:00")]
    [InlineData("1945-06-01 00:00:00", DateType._year, -1, "1945-06-01 00:00:00")]
    public void DragStepsCrossMonthEndsAndLeapYearsAndStopAtTheRange(string start, DateType type, int steps, string expected)
    {
        m_Group.Init(Date(start));
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            Step(type, Math.Sign(steps));
        }

        Assert.Equal(expected, Text(m_Group._selectDate));
        Assert.Equal(expected, Text(UIDatePickerGroup._selectTime));
        // In the cases that move at all, each step changes the date, so events equal steps; a
        // refused step raises none.
        Assert.Equal(expected == start ? 0 : Math.Abs(steps), m_GroupEvents);
    }

    [Fact]
    public void ColumnsShowTheNeighbouringDateTimesFieldAndBlankOutsideTheRange()
    {
        // A row shows its field of the date shifted by the row's offset, so days wrap at the real
        // month end: two days after 29 February is 2 March, shown as 2.
        m_Group.Init(Date("2024-02-29 10:00:00"));
        Assert.Equal("2022,2023,2024,2025,2026", Rows(DateType._year));
        Assert.Equal("27,28,29,1,2", Rows(DateType._day));
        Assert.Equal("12,1,2,3,4", Rows(DateType._month));

        m_Group.Init(Date("2024-01-31 00:00:00"));
        Assert.Equal("29,30,31,1,2", Rows(DateType._day));
        Assert.Equal("22,23,0,1,2", Rows(DateType._hour));

        // The last moment in range: earlier rows still borrow from the larger fields (58, 59
        // seconds), while the two later rows would pass the end and stay blank.
        m_Group.Init(Date("2100-01-01 00:00:00"));
        Assert.Equal("2098,2099,2100,,", Rows(DateType._year));
        Assert.Equal("58,59,0,,", Rows(DateType._second));
    }

    [Fact]
    public void AStepRedrawsEveryColumn()
    {
        m_Group.Init(Date("2024-01-31 12:00:00"));
        // 31 January becomes 29 February, so the day column has to change although only the month
        // column was dragged.
        Step(DateType._month, 1);

        Assert.Equal("27,28,29,1,2", Rows(DateType._day));
        Assert.Equal("12,1,2,3,4", Rows(DateType._month));
        Assert.Equal(1, m_GroupEvents);
    }

    [Fact]
    public void OneDragEventTakesOneStepAndTheRemainderIsNotCarriedOver()
    {
        m_Group.Init(Date("2024-05-10 00:00:00"));
        var day = m_Columns[DateType._day];
        day.OnBeginDrag(At(0));

        // The jump of 2.5 rows gives one step and moves the reference point to 2.5. At 3.4 the
        // distance is 0.9 row, too short; at 3.5 it is a full row, giving 12. On the way back 3.0
        // is only half a row from 3.5, and 2.5 completes the row that returns the day to 11.
        day.OnDrag(At(2.5f));
        var afterLongMove = m_Group._selectDate.Day;
        day.OnDrag(At(3.4f));
        var afterShortMove = m_Group._selectDate.Day;
        day.OnDrag(At(3.5f));
        var afterFullRow = m_Group._selectDate.Day;
        day.OnDrag(At(3f));
        var afterSmallReturn = m_Group._selectDate.Day;
        day.OnDrag(At(2.5f));

        Assert.Equal(Row, day._updateLength);
        Assert.Equal([11, 11, 12, 12], new[] { afterLongMove, afterShortMove, afterFullRow, afterSmallReturn });
        Assert.Equal(11, m_Group._selectDate.Day);
    }

    [Fact]
    public void ARealDragOfOneRowUpPastTheDragThresholdStepsOnce()
    {
        m_Group.Init(Date("2024-05-10 00:00:00"));
        // x 245 lies in the day column, which spans 220 to 310. The drag covers one and a half
        // rows, and the half left over must not make a second step or leave the row parent
        // displaced.
        TestCanvas.Drag(Engine, TestCanvas.Screen(245, 100), TestCanvas.Screen(245, 100 + Row * 1.5f), 4);

        Assert.Equal(11, m_Group._selectDate.Day);
        Assert.Equal(Vector3.Zero, m_Columns[DateType._day]._itemParent!.LocalPosition);
    }

    /// <summary>
    /// The middle row is the count halved and rounded down: 4 rows have it at index 2, with two
    /// rows before and one after.
    /// </summary>
    [Theory]
    [InlineData(5, "-2 -1 0 1 2")]
    [InlineData(4, "-2 -1 0 1")]
    [InlineData(1, "0")]
    public void RowsStandForOffsetsAroundTheMiddleAndOnlyTheMiddleKeepsItsAlpha(int rows, string offsets)
    {
        var year = m_Columns[DateType._year];
        year._itemNum = rows;
        m_Group.Init(Date("2024-02-29 10:00:00"));

        var expected = offsets.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(expected, Enumerable.Range(0, rows).Select(year.RowOffset));
        Assert.Equal(string.Join(",", expected.Select(o => 2024 + o)), Rows(DateType._year));
        for (var r = 0; r < rows; r++)
        {
            var alpha = year._itemParent!.GetChild(r).SceneObject.GetComponent<UIRichText>()!.Color.A;
            Assert.Equal(expected[r] == 0 ? 1f : UIDatePicker.SideRowAlpha, alpha, 3);
        }
    }
}
