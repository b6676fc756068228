/*
 * Builds the start screen's record and daily controls, the records panel and the record lines of a
 * result page. BuildRecords takes an existing start view, adds the two buttons and a notice to it,
 * then has BuildRecordsPanel make the panel under the root and ties the RECORDS button to it.
 * RecordRow lays out the caption and value pairs for both of the panel's blocks, and
 * BuildResultRecords works on its own with a result view. No record is read here: the code places
 * texts with empty or "0" contents and hands them to the components that own them.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

internal static partial class ScreensScene
{
    // The records and daily buttons sit just above the two side buttons, narrow enough to stay clear
    // of the theme's sign between them, so the humans on the roof's ledge still show under the side
    // buttons: DAILY over CHARACTERS, RECORDS over MISSIONS.
    private const float SecondRowHeight = SideButtonHeight + 158f;
    private static readonly Vector2 SecondRowSize = new(240f, 110f);

    /// <summary>The RECORDS and DAILY buttons of the start screen, the records panel over it, and the round's best-depth sign.</summary>
    private static void BuildRecords(Engine engine, SceneObject root, StartView start)
    {
        var page = start.SceneObject;
        var records = Button(page, "Records", "RECORDS", Purple, new Vector2(1f, 0f), new Vector2(-30f, SecondRowHeight), SecondRowSize, 42f);
        Sound(records, AudioController.GuiAudioType.PopupOpen);
        var daily = Button(page, "Daily", "DAILY", Gold, new Vector2(0f, 0f), new Vector2(30f, SecondRowHeight), SecondRowSize, 42f);
        // The lookup relies on the button having a child named "Label" that carries a UiText;
        // renaming that child would make this line throw.
        daily.SceneObject.Find("Label")!.GetComponent<UiText>()!.Color = Color.White;
        var dailyAction = daily.SceneObject.AddComponent<DailyAction>();
        daily.OnClick.AddListener(dailyAction.StartDaily);
        start.dailyButton = daily.SceneObject;

        var notice = Label(page, "DailyNotice", "", 44f);
        // The offset of 130 is the 110-unit button height plus a gap of 20, so the notice sits
        // above the row and not across it.
        notice.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, SecondRowHeight + 130f), new Vector2(980f, 120f), new Vector2(0.5f, 0f));
        notice.Wrap = true;
        notice.ShrinkToFit = true;
        notice.SceneObject.SetActive(false);
        dailyAction.notice = notice;

        var panel = BuildRecordsPanel(root);
        // The panel is built before it learns which button opens it, so the link is set in both
        // directions here.
        panel.OpenButton = records;
        records.OnClick.AddListener(panel.Open);

        BestDepthSign.Create(engine, root);
    }

    private static RecordsPanel BuildRecordsPanel(SceneObject root)
    {
        var holder = Ui.CreateRect(root, "RecordsPanel");
        holder.Stretch();
        var obj = holder.SceneObject;
        var group = obj.AddComponent<UiGroup>();
        // Created before the title, blocks and buttons so that they lie over it.
        Backdrop(obj);
        var panel = obj.AddComponent<RecordsPanel>();
        panel.Group = group;
        Title(obj, "<b>RECORDS</b>", Purple, -120f);

        const float rowHeight = 64f;
        // The height follows the number of captions: 64 units a row plus 20 above and 20 below, so
        // a new caption lengthens the block.
        var bests = InfoPanel(obj, "Bests", -390f, 40f + RecordsPanel.Captions.Length * rowHeight);
        panel.Values = new UiText[RecordsPanel.Captions.Length];
        for (int i = 0; i < RecordsPanel.Captions.Length; i++)
        {
            panel.Values[i] = RecordRow(bests.SceneObject, RecordsPanel.Captions[i], new Vector2(0f, -20f - i * rowHeight), 800f);
        }

        // Starts 30 units below the first block by repeating its top and height. With five
        // captions that block is 360 tall and this gives -780; a change to either number above
        // must be made here too.
        float themesTop = -390f - 40f - RecordsPanel.Captions.Length * rowHeight - 30f;
        // Four rows of two columns hold eight themes; a ninth would fall below the block's lower
        // edge.
        var themes = InfoPanel(obj, "Themes", themesTop, 110f + 4 * rowHeight);
        var heading = Label(themes.SceneObject, "Heading", "<color=#FFE23D>BEST DEPTH BY THEME</color>", 48f);
        heading.Rect.Place(Top, new Vector2(0f, -16f), new Vector2(800f, 70f), Top);
        panel.ThemeValues = new UiText[PlayerRecords.ThemeCount];
        for (int i = 0; i < PlayerRecords.ThemeCount; i++)
        {
            float x = i % 2 == 0 ? -205f : 205f;
            // The integer division comes first, so two neighbours share a row: index 3 goes to the
            // right column at -95 - 1 * 64 = -159.
            var position = new Vector2(x, -95f - i / 2 * rowHeight);
            // The index is cast to the enum, so the themes must be numbered from 0 without gaps
            // for each row to show a name.
            panel.ThemeValues[i] = RecordRow(themes.SceneObject, ((ThemeType)i).ToString().ToUpperInvariant(), position, 390f);
        }

        var back = Button(obj, "Back", "BACK", Orange, Bottom, new Vector2(-240f, 40f), new Vector2(420f, 150f), 72f);
        back.OnClick.AddListener(panel.Close);
        Sound(back, AudioController.GuiAudioType.PopupClose);
        panel.BackButton = back;
        var watch = Button(obj, "WatchBest", "WATCH BEST", Green, Bottom, new Vector2(240f, 40f), new Vector2(420f, 150f), 56f);
        watch.OnClick.AddListener(panel.WatchBest);
        panel.WatchButton = watch;
        panel.Notice = Label(obj, "Notice", "", 44f);
        // The buttons end 190 units above the bottom edge, which leaves 10 below this line.
        panel.Notice.Rect.Place(Bottom, new Vector2(0f, 200f), new Vector2(960f, 70f), Bottom);
        panel.Notice.ShrinkToFit = true;
        obj.SetActive(false);
        return panel;
    }

    /// <summary>A caption on the left and its value on the right, in a row of the given width.</summary>
    private static UiText RecordRow(SceneObject panel, string caption, Vector2 position, float width)
    {
        var line = Ui.CreateRect(panel, caption);
        line.Place(Top, position, new Vector2(width, 60f), Top);
        var label = Label(line.SceneObject, "Caption", caption, 42f);
        // The caption takes 66% of the width and the value 34%, so they meet without overlapping:
        // 528 and 272 in an 800-unit row. Longer words shrink instead of crossing over.
        label.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width * 0.66f, 56f), new Vector2(0f, 0.5f));
        label.Alignment = UiTextAlign.Left;
        label.OutlineWidth = 4f;
        label.ShrinkToFit = true;
        var value = Label(line.SceneObject, "Value", "0", 44f);
        value.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(width * 0.34f, 56f), new Vector2(1f, 0.5f));
        value.Alignment = UiTextAlign.Right;
        value.OutlineWidth = 4f;
        value.Color = Gold;
        value.ShrinkToFit = true;
        return value;
    }

    /// <summary>Under the round's button on a result page: the records the round broke, and the daily building's day.</summary>
    private static void BuildResultRecords(ResultView view)
    {
        var page = view.SceneObject;
        view.recordsText = Label(page, "Records", "", 52f);
        view.recordsText.Rect.Place(Top, new Vector2(0f, -1530f), new Vector2(960f, 150f), Top);
        view.recordsText.Wrap = true;
        view.recordsText.ShrinkToFit = true;
        view.dailyText = Label(page, "Daily", "", 48f);
        // The records text ends at -1680, 20 units above this line, even when it wraps.
        view.dailyText.Rect.Place(Top, new Vector2(0f, -1700f), new Vector2(960f, 90f), Top);
        view.dailyText.ShrinkToFit = true;
    }
}
