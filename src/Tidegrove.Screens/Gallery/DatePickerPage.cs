/*
 * Lays out one wheel column per DateType value and shows the group's combined date above them.
 * Build creates the columns and registers each wheel with the group; OnFirstShown then gives the
 * group its starting date and listens for changes, each of which rewrites the selection line.
 * Stages drags single columns by whole rows, finding them through the dictionary filled in Build.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>A date picker of six wheel columns (year to second) with the selection written out above it.</summary>
public sealed class DatePickerPage : GalleryPage
{
    private const float RowHeight = 80f;
    /// <summary>
    /// Indexed by the numeric value of DateType, so the order must follow the enum, and a value
    /// beyond 5 would throw in Build.
    /// </summary>
    private static readonly string[] s_Captions = ["年", "月", "日", "时", "分", "秒"];

    private readonly Dictionary<DateType, UIDatePicker> m_Columns = [];
    private UIRichText? m_Selection;

    public override string Title => "日期选择";

    public override int Order => 20;

    public override string Key => "date";

    /// <summary>The group of the six columns.</summary>
    public UIDatePickerGroup? Group { get; private set; }

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "每一列是一个日历字段：上下拖动一行的高度走一个单位，月底与闰年自动换算，范围 1945–2100。");
        var picker = At("Picker", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1380f, 5 * RowHeight));
        Group = picker.AddComponent<UIDatePickerGroup>();
        foreach (var type in Enum.GetValues<DateType>())
        {
            // Columns are 210 wide at a pitch of 230, leaving gaps of 20: value 0 is centred at
            // 115 and value 5 at 1265, which ends 10 short of the picker's 1380.
            var column = At(type.ToString(), picker, new Vector2(0f, 0.5f), new Vector2(115f + 230f * (int)type, 0f), new Vector2(210f, 5 * RowHeight));
            Image(column, Panel, Rounded, sliced: true);
            Image(At("Middle", column, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, RowHeight)), new Color(0.98f, 0.70f, 0.24f, 0.22f), Rounded, sliced: true, hit: false);
            Label(At("Caption", column, new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(210f, 60f)), "Text", s_Captions[(int)type], 36, Muted);
            var template = At("RowTemplate", column, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, RowHeight));
            Label(template, "Text", "", 44, Ink);
            var rows = Fill("Rows", column);
            rows.AddComponent<VerticalLayoutGroup>();
            // The root is still inactive here, so the wheel gets its type, template and row parent
            // before it wakes.
            var wheel = column.AddComponent<UIDatePicker>();
            wheel._dateType = type;
            wheel._itemObj = template;
            wheel._itemParent = rows.Transform;
            // The list must be complete before OnFirstShown calls Init on the group.
            // Enum.GetValues runs in ascending order, so the wheels are listed that way too.
            Group._datePickerList.Add(wheel);
            m_Columns[type] = wheel;
        }
        m_Selection = Label(At("Selection", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 280f), new Vector2(1200f, 70f)), "Text", "", 44, Accent);
    }

    protected override void OnFirstShown()
    {
        Group!.GroupDateUpdated += ShowSelection;
        // A leap day: neither 2023 nor 2025 has a 29 February, so the scripted year step also
        // exercises the month-end adjustment.
        Group.Init(new DateTime(2024, 2, 29, 10, 0, 0));
        // Called directly so that the line is filled even if Init raises no update.
        ShowSelection();
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        // The drag threshold is spent before the first step: a drag of one and a half rows takes one step.
        void Step(DateType type, int rows)
        {
            var column = m_Columns[type];
            // Starts low for an upward drag and high for a downward one, to stay inside the
            // 400-unit column: two rows up runs from 80 to 280, one row down from 320 to 200.
            var from = GalleryDriver.PointOf(column, new Vector2(0.5f, rows > 0 ? 0.2f : 0.8f));
            // Converts canvas units to screen pixels, since the driver works in pixels. One row is
            // 1.5 × 80 = 120 units before scaling.
            var to = from + new Vector2(0f, (rows + MathF.Sign(rows) * 0.5f) * RowHeight * ScreenScale(column));
            driver.Drag(from, to, 8 * Math.Abs(rows), holdFrames: 4);
        }

        yield return new GalleryStage("date-start", () => driver.Idle, () => Step(DateType._year, 1));
        // Photographed before its own action runs, so it shows the year step queued by date-start.
        yield return new GalleryStage("date-year-up", () => driver.Idle, () => Step(DateType._month, -1));
        yield return new GalleryStage("date-month-down", () => driver.Idle, () => Step(DateType._day, 2));
        yield return new GalleryStage("date-day-up", () => driver.Idle, () => { });
    }

    private static float ScreenScale(Component column) =>
        UIGeometry.TryGetPlacement(column.Transform, out _, out var toScreen) ? toScreen.M22 : 1f;

    private void ShowSelection() =>
        m_Selection!.Content = "已选择 " + Group!._selectDate.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
