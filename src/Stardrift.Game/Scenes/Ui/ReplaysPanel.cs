/*
 * Builds one language's replay page and hands its rows, labels and texts to a ReplayList on the
 * same panel, whose methods the row and MORE buttons call; the rows, MORE and the empty note start
 * hidden, and the main menu finds the panel by Name plus the language number.
 */
using Stardrift.Game.Menu;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>The replays list reached from the main menu: a page of saved replays, MORE for the next page, and BACK.</summary>
public static class ReplaysPanel
{
    public const string Name = "Replays";

    /// <summary>Rows on one page of the list.</summary>
    public const int RowsShown = 6;

    public static SceneObject Build(World world, SceneObject ui, PanelTexts t, int language, ShowPanels panels)
    {
        var k = PanelKit.Begin(world, ui, Name + language, 0f).Title(t.ReplaysTitle).Gap(10f);
        var list = new ObjectBuilder(k.Panel).With<ReplayList>().Object.GetComponent<ReplayList>()!;
        list.texts = t;
        var empty = k.Note(t.ReplaysEmpty);
        var rows = new SceneObject[RowsShown];
        var labels = new Label[RowsShown];
        for (int i = 0; i < RowsShown; i++)
        {
            // A for loop shares one i among its closures, so without this copy each row would call
            // Pick(6), past the last row, 5.
            int row = i;
            rows[i] = k.Button("", () => list.Pick(row), primary: false);
            labels[i] = rows[i].FindChild("Label")!.GetComponent<Label>()!;
            labels[i].FontSize = 22f;
            rows[i].SetActive(false);
        }
        var more = k.Button(t.ReplaysMore, list.NextPage, primary: false);
        more.SetActive(false);
        var back = k.Button(t.Back, () => { k.Panel.SetActive(false); panels.ShowMenu(); });
        back.GetComponent<Button>()!.IsBack = true;
        // Handed over only once the buttons exist, because their handlers needed the list first.
        list.rows = rows;
        list.rowLabels = labels;
        list.more = more;
        list.empty = empty.Object;
        empty.Object.SetActive(false);
        return k.Panel;
    }
}
