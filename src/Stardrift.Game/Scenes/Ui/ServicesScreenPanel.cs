/*
 * Builds a single card that serves the board list, one board's scores and the awards, and returns
 * the ServicesScreenView that holds its parts. Build makes three groups in the same rows area,
 * each inactive, and fills them with rows whose labels are still empty; the view gets references
 * to them, and board buttons and CLOSE call back into it. The view has to be added before the
 * rows, since its catalogue sets how many list and award rows are made. BoardRow and AwardRow lay
 * out one row through Text and At, which measure from the parent's top-left corner.
 */
using System.Numerics;
using Stardrift.Game.Services;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The board and award screens: a card over everything else with a heading, a line under it, the rows of the kind
/// of screen open and CLOSE (the back key presses it). The rows of every board are buttons that open their board.
/// </summary>
public static class ServicesScreenPanel
{
    public const string Name = "ServicesScreen";
    public const string PanelName = "ServicesPanel";

    /// <summary>Drawn over the UI object's panels and the finale.</summary>
    public const int SortOrder = 30;

    /// <summary>
    /// Height of the block the three groups share. A list row takes 118 (104 plus the 14 gap), so
    /// six boards need 708 and fit, while a seventh would bring it to 826.
    /// </summary>
    private const float RowsHeight = 720f;
    private const float ListRowHeight = 104f;
    private const float ListRowGap = 14f;
    private const float BoardRowHeight = 70f;
    private const float AwardRowHeight = 80f;
    private const float CardWidth = 680f;
    /// <summary>
    /// Comes to 640. Among a row's texts only the value columns and the award detail follow this
    /// width; the other offsets and widths are fixed numbers.
    /// </summary>
    private const float RowWidth = CardWidth - 40f;

    public static ServicesScreenView Build(World world, SceneObject ui, ServicesTexts t)
    {
        var holder = world.Object(Name).Parent(ui).Canvas(SortOrder).Object;
        // Clear of the banner strip at the bottom of the menu; darker and more solid than a panel over play.
        var k = PanelKit.Begin(world, holder, PanelName, 1040f, cardY: 40f, cardWidth: CardWidth);
        k.Panel.GetComponent<Panel>()!.Color = PanelKit.Dim.WithAlpha(0.93f);
        k.Card.GetComponent<Panel>()!.Color = PanelKit.CardColor.WithAlpha(1f);
        // The view sits on the holder, not on k.Panel, so hiding the panel does not deactivate the
        // object the view is on.
        var view = new ObjectBuilder(holder).With<ServicesScreenView>().Object.GetComponent<ServicesScreenView>()!;
        view.texts = t;
        view.panel = k.Panel;
        view.title = k.Note(t.Leaderboards, 50f);
        view.title.Bold = true;
        view.title.Color = PanelKit.TitleColor;
        view.subtitle = k.Note("", 24f);
        view.subtitle.Color = PanelKit.DetailColor;
        k.Gap(6f);
        var rows = k.Block("Rows", RowsHeight);

        var catalogue = view.catalogue;
        view.listGroup = Group(world, rows, "Boards");
        view.listRows = new ServicesScreenView.Row[catalogue.Boards.Count];
        for (int i = 0; i < view.listRows.Length; i++)
        {
            // The handlers run after the loop, when the shared i already equals the row count and
            // would be out of range as an index.
            int index = i;
            view.listRows[i] = BoardRow(world, view.listGroup, i * (ListRowHeight + ListRowGap), ListRowHeight, () => view.PickBoard(index));
        }
        // Counts the gap after the last row as well: five boards give 5 * 118 = 590, though the
        // last row ends at 576.
        view.listHeight = view.listRows.Length * (ListRowHeight + ListRowGap);
        view.boardGroup = Group(world, rows, "Board");
        view.boardRows = new ServicesScreenView.Row[ServicesScreenView.BoardRows];
        // With no handler these rows are plain stripes in steps of 72, and their number is fixed
        // by the view instead of the catalogue.
        for (int i = 0; i < view.boardRows.Length; i++)
            view.boardRows[i] = BoardRow(world, view.boardGroup, i * (BoardRowHeight + 2f), BoardRowHeight, null);
        view.awardGroup = Group(world, rows, "Awards");
        view.awardRows = new ServicesScreenView.Row[catalogue.Achievements.Count];
        // Each row is drawn 4 shorter than its step of 80, which leaves a gap: the row at index 2
        // covers 160 to 236.
        for (int i = 0; i < view.awardRows.Length; i++)
            view.awardRows[i] = AwardRow(world, view.awardGroup, i * AwardRowHeight, AwardRowHeight - 4f);

        k.Gap(16f);
        var close = k.Button(t.Close, view.Close).GetComponent<Button>()!;
        close.IsBack = true;
        view.card = k.Card.GetComponent<UiRect>();
        view.closeButton = close.Object.GetComponent<UiRect>();
        view.rowsHeight = RowsHeight;
        return view;
    }

    /// <summary>
    /// Groups fill the same area, so two active at once would overlap; showing one means hiding the
    /// others.
    /// </summary>
    private static SceneObject Group(World world, SceneObject rows, string name) =>
        world.Object(name).Parent(rows).FillParent().Active(false).Object;

    /// <summary>Rank, name (or name and a second line) and score; a button when it opens a board.</summary>
    private static ServicesScreenView.Row BoardRow(World world, SceneObject group, float top, float height, Action? opens)
    {
        var b = At(world.Object("Row").Parent(group), 0f, top, RowWidth, height);
        var row = new ServicesScreenView.Row();
        // Only one of row.button and row.back is set here, so code that reads a row must allow for
        // the other being unset.
        if (opens != null)
        {
            b.Button(opens, PanelKit.SecondaryButton);
            row.button = b.Object.GetComponent<Button>()!;
            row.button.CornerRadius = 18f;
            row.button.PressedColor = PanelKit.SecondaryButton * 0.7f;
        }
        else
        {
            b.Image(ServicesScreenView.Stripe, UiShape.RoundedRect);
            row.back = b.Object.GetComponent<UiImage>()!;
            row.back.CornerRadius = 10f;
        }
        var o = b.Object;
        row.rank = Text(world, o, "Rank", 4f, 0f, 104f, height, 28f, TextAlign.Right, bold: true);
        row.name = Text(world, o, "Label", 120f, 0f, 310f, height, 28f, TextAlign.Left);
        // Shares its space with name, so a row should fill one or the other: name is centred on
        // the full height for one line, nameTop pairs with detail for two. In a list row of 104,
        // detail runs from 57.2 to 100.88.
        row.nameTop = Text(world, o, "NameTop", 120f, 4f, 310f, height * 0.55f, 28f, TextAlign.Left);
        row.detail = Text(world, o, "Detail", 120f, height * 0.55f, 330f, height * 0.42f, 19f, TextAlign.Left);
        row.detail.Color = PanelKit.DetailColor;
        // Stops 14 short of the right edge: 640 - 440 - 14 = 186 wide.
        row.value = Text(world, o, "Value", 440f, 0f, RowWidth - 440f - 14f, height, 28f, TextAlign.Right, bold: true);
        row.value.Color = PanelKit.ValueColor;
        return row;
    }

    /// <summary>A mark (a ticked disc once unlocked, a ring before), the award's name and state, what it asks under them.</summary>
    private static ServicesScreenView.Row AwardRow(World world, SceneObject group, float top, float height)
    {
        var b = At(world.Object("Award").Parent(group), 0f, top, RowWidth, height).Image(ServicesScreenView.Stripe, UiShape.RoundedRect);
        var row = new ServicesScreenView.Row { back = b.Object.GetComponent<UiImage>()! };
        row.back.CornerRadius = 10f;
        var o = b.Object;
        // Centred vertically: in a row of 76 the mark's top is (76 - 40) / 2 = 18.
        var mark = At(world.Object("Mark").Parent(o), 14f, (height - 40f) / 2f, 40f, 40f).Image(ServicesScreenView.Locked, UiShape.Ring);
        row.mark = mark.Object.GetComponent<UiImage>()!;
        row.mark.RingThickness = 4f;
        row.markText = world.Object("Tick").Parent(mark.Object).FillParent().Label("", 26f, PanelKit.CardColor.WithAlpha(1f), bold: true)
            .Object.GetComponent<Label>()!;
        row.name = Text(world, o, "Label", 70f, 6f, 390f, 38f, 25f, TextAlign.Left);
        row.value = Text(world, o, "Value", 464f, 6f, RowWidth - 464f - 12f, 38f, 19f, TextAlign.Right, bold: true);
        // Starts at 44, where the name ends, and finishes at 72; a row lower than that would let
        // it spill out.
        row.detail = Text(world, o, "Detail", 70f, 44f, RowWidth - 70f - 12f, 28f, 18f, TextAlign.Left);
        row.detail.Color = PanelKit.DetailColor;
        return row;
    }

    /// <summary>
    /// The label starts empty and in the common text colour; callers that want another colour set
    /// it on the result.
    /// </summary>
    private static Label Text(World world, SceneObject parent, string name, float x, float top, float width, float height, float size,
        TextAlign align, bool bold = false) =>
        At(world.Object(name).Parent(parent), x, top, width, height).Label("", size, PanelKit.TextColor, align, bold)
            .Object.GetComponent<Label>()!;

    /// <summary>Places an element by its top-left corner, in reference pixels from its parent's top-left.</summary>
    private static ObjectBuilder At(ObjectBuilder b, float x, float top, float width, float height) =>
        b.UiRect(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -top), new Vector2(width, height));
}
