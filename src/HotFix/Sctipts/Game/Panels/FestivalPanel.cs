/*
 * Lets the player pick a festival date on three wheels and sends it to the game. Open shows the
 * dialog, sets the picker's limit and starting date, and fills the line with the currently planned
 * festival. Confirm reads the date back through Chosen, closes the dialog and calls
 * ScheduleFestival. Refresh rewrites the current line from the game's state and is also called
 * from outside when that state or the language changes.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The festival's date: a picker of year, month and day that starts at the island's festival or, when none
/// is planned, a week from today; Confirm schedules the date shown. Main thread only.</summary>
public sealed class FestivalPanel
{
    private const float RowHeight = 72f;

    private readonly IGameCommands m_Game;
    private readonly UIRichText m_Current;

    public FestivalPanel(IGameCommands game, SceneObject uiRoot)
    {
        m_Game = game;
        // Between the carousel and the bottom row of buttons, covering neither.
        Root = Dialog("FestivalPanel", uiRoot, new Vector2(0f, 30f), new Vector2(900f, 740f));
        var centre = new Vector2(0.5f, 0.5f);
        Caption(At("Title", Root, centre, new Vector2(0f, 345f), new Vector2(800f, 64f)), GameTexts.ChooseFestivalDate, 44, Ink);
        m_Current = Text(At("Current", Root, centre, new Vector2(0f, 290f), new Vector2(800f, 44f)), "", 30, Muted);
        Picker = BuildPicker(Root, centre);
        TextButton(At("BtnConfirm", Root, centre, new Vector2(-170f, -255f), new Vector2(300f, 90f)), GameTexts.Confirm, Accent, AccentInk)
            .OnClick.AddListener(Confirm);
        TextButton(At("BtnClose", Root, centre, new Vector2(170f, -255f), new Vector2(300f, 90f)), GameTexts.Close, Quiet, Ink)
            .OnClick.AddListener(Close);
    }

    public SceneObject Root { get; }

    /// <summary>The picker ("DatePicker").</summary>
    public UIDatePickerGroup Picker { get; }

    /// <summary>The date the picker shows.</summary>
    public DateOnly Chosen => DateOnly.FromDateTime(Picker._selectDate);

    public void Open()
    {
        // The dialog is built hidden and its wheels take their measures when first shown, so it is
        // activated before the picker is initialised.
        Root.SetActive(true);
        var today = DateTime.Today;
        // The earliest date is today, taken afresh at each opening because the panel outlives a
        // single day.
        Picker._minDate = today;
        // The stored festival is parsed strictly as year-month-day, independent of the device's
        // culture. A null, empty or differently written value fails the parse and gives today plus
        // seven days: on the 28th of a 30-day month the picker starts at the 5th of the next.
        var start = DateTime.TryParseExact(m_Game.State.Festival, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var planned)
            ? planned
            : today.AddDays(7);
        Picker.Init(start);
        Refresh();
    }

    public void Close() => Root.SetActive(false);

    /// <summary>
    /// Touches the label and leaves the picker alone, so a state change while the dialog is open
    /// does not reset the wheels the player has turned.
    /// </summary>
    public void Refresh() => m_Current.Content = string.IsNullOrEmpty(m_Game.State.Festival)
        ? GameTexts.Get(GameTexts.NoFestival)
        : GameTexts.Format(GameTexts.FestivalOn, m_Game.State.Festival);

    private void Confirm()
    {
        var chosen = Chosen;
        Close();
        m_Game.ScheduleFestival(chosen);
    }

    private static UIDatePickerGroup BuildPicker(SceneObject root, Vector2 centre)
    {
        // Three columns of 220 by five rows of 72 give a picker of 660 by 360 units.
        var picker = At("DatePicker", root, centre, new Vector2(0f, 20f), new Vector2(3 * 220f, 5 * RowHeight));
        var group = picker.AddComponent<UIDatePickerGroup>();
        (DateType Type, int Caption)[] columns = [(DateType._year, GameTexts.Year), (DateType._month, GameTexts.Month), (DateType._day, GameTexts.Day)];
        for (var i = 0; i < columns.Length; i++)
        {
            var (type, caption) = columns[i];
            // Positions count from the picker's left edge, so the column centres fall at 110, 330
            // and 550; at 200 wide they leave a gap of 20. The node's name is the enum name
            // without its underscore, such as "year".
            var column = At(type.ToString().TrimStart('_'), picker, new Vector2(0f, 0.5f), new Vector2(110f + 220f * i, 0f), new Vector2(200f, 5 * RowHeight));
            Image(column, Quiet.WithAlpha(0.6f), Rounded, sliced: true);
            Image(At("Middle", column, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, RowHeight)), Accent.WithAlpha(0.22f), Rounded, sliced: true, hit: false);
            Caption(At("Caption", column, new Vector2(0.5f, 1f), new Vector2(0f, 36f), new Vector2(200f, 48f)), caption, 32, Muted);
            var template = At("RowTemplate", column, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, RowHeight));
            Text(template, "", 40, Ink);
            var rows = Fill("Rows", column);
            rows.AddComponent<VerticalLayoutGroup>();
            var wheel = column.AddComponent<UIDatePicker>();
            // The wheel is told its date part, the row to use as a template and the parent for its
            // rows before it joins the group; Open later initialises the group as a whole.
            wheel._dateType = type;
            wheel._itemObj = template;
            wheel._itemParent = rows.Transform;
            group._datePickerList.Add(wheel);
        }
        return group;
    }
}
