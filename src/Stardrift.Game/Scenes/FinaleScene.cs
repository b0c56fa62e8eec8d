using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes;

/// <summary>Scene 5, after the last sector: a closing card over the stars; the button or the back key lead home.</summary>
public static class FinaleScene
{
    public static void Build(World world)
    {
        PlayField.UseCamera(world);
        // However the finale is reached, the run's HUD and ship are put away under it.
        world.FindWithTag(Tags.Ui)?.GetComponent<Flow.Pause>()?.HideRunForFinale();
        var t = PanelTexts.For(world);
        var canvas = world.Object("FinaleCanvas").With<Canvas>(c => c.SortOrder = 20).Object;
        var card = PanelKit.Begin(world, canvas, "Finale", 0f).Title(t.FinaleTitle).Gap()
            .Text(t.FinaleText, lines: 2).Gap(10f);

        // The whole run: its score, the sectors flown, the time spent in them and the best combo. The ship is put
        // away by now (a tag search finds only shown objects), so it is taken from the run's own objects.
        var ship = RunShip(world);
        var record = ship?.GetComponent<RunRecord>();
        var pilot = ship?.GetComponent<Done_PlayerController>();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        card.Row(t.FinaleCaptions[0], world.Get<SettingsStore>().GetInt(ProgressKeys.Score).ToString(inv));
        card.Row(t.FinaleCaptions[1], (record?.sectors ?? 0).ToString(inv));
        card.Row(t.FinaleCaptions[2], RunRecord.TimeText(record?.seconds ?? 0f));
        card.Row(t.FinaleCaptions[3], (pilot?.MaxGemCombo ?? 0).ToString(inv));
        card.Gap(30f);
        card.Button(t.BackToMenu, () => world.FindWithTag(Tags.Ui)?.SendMessage("BackToMenuButtonClicked"));
        card.Panel.SetActive(true);
        world.Object("MainMenu").With<MainMenu>();
    }

    private static SceneObject? RunShip(World world)
    {
        if (world.TryGet<RunObjects>() is { } run)
            foreach (var o in run.Held)
                if (o.CompareTag(Tags.Player)) return o;
        return world.FindWithTag(Tags.Player);
    }
}
