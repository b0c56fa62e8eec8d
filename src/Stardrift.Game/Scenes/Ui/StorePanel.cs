using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The upgrade store on the persistent UI object: an English and a Russian panel, each with the gems held, one row
/// per upgrade (what it is, its price in gems, a buy button), the speed level and a way back to the level-complete
/// panel. The store's controller sits on the UI object itself, so the back key reaches whichever panel is shown.
/// </summary>
public static class StorePanel
{
    public const int ShieldPrice = 10;
    public const int HealthPrice = 15;
    public const int GunPrice = 20;
    public const int SpeedPrice1 = 25;
    public const int SpeedPrice2 = 50;
    public const int SpeedPrice3 = 100;

    /// <summary>Shown until the controller has read the ship's speed.</summary>
    private const string Unknown = "-";

    /// <summary>Builds both store panels under <paramref name="ui"/>, hidden, with the controller that serves them;
    /// returns them English first.</summary>
    public static SceneObject[] Build(World world, SceneObject ui, ShowPanels panels)
    {
        var store = new ObjectBuilder(ui).With<StoreController>(s =>
        {
            s.amountSpeed1 = SpeedPrice1;
            s.amountSpeed2 = SpeedPrice2;
            s.amountSpeed3 = SpeedPrice3;
        }).Object.GetComponent<StoreController>()!;

        var english = Variant(world, ui, PanelTexts.Variants[0], 0, store, panels);
        var russian = Variant(world, ui, PanelTexts.Variants[1], 1, store, panels);

        store.MyButton = english.Back;
        store.MyButton1 = russian.Back;
        store.SpeedButtonEng = english.SpeedButton;
        store.SpeedButton = russian.SpeedButton;
        store.SpeedTextAmountEng = english.SpeedPrice;
        store.SpeedTextAmount = russian.SpeedPrice;
        store.SpeedCanvasText = english.SpeedLevel;
        new ObjectBuilder(russian.SpeedLevel.Object).With<SameText>(e => e.source = english.SpeedLevel);
        return [english.Panel, russian.Panel];
    }

    /// <summary>Leaves a level-complete panel for the store.</summary>
    public static void FromLevelEnd(ShowPanels panels, int level)
    {
        panels.HideComplite(level);
        panels.ShowStorePanel();
    }

    /// <summary>Leaves the store for the level-complete panel of the level being played.</summary>
    public static void BackToLevelEnd(World world, ShowPanels panels)
    {
        panels.HideStorePanel();
        int level = world.Scenes.ActiveSceneIndex;
        if (RunLevels.IsLevel(level)) panels.ShowComplite(level);
        else world.Log.Write($"The store was left in scene {level}, which has no level-complete panel");
    }

    private sealed record Built(SceneObject Panel, Button Back, SceneObject SpeedButton, Label SpeedPrice, Label SpeedLevel);

    private static Built Variant(World world, SceneObject ui, PanelTexts t, int language, StoreController store, ShowPanels panels)
    {
        var k = PanelKit.Begin(world, ui, "Store" + language, 0f).Title(t.StoreTitle);
        var gems = k.Value(t.GemsHeld);
        new ObjectBuilder(gems.Object).With<TextChanger>(c => c.color = PanelKit.ValueColor);
        k.Text(t.StoreText, size: 26f).Gap(10f);
        var shield = k.ButtonRow(t.StoreShield, Price(ShieldPrice), t.Buy, () => store.Shield(ShieldPrice));
        var health = k.ButtonRow(t.StoreHealth, Price(HealthPrice), t.Buy, () => store.Health(HealthPrice));
        var gun = k.ButtonRow(t.StoreGun, Price(GunPrice), t.Buy, () => store.Gun(GunPrice));
        var speed = k.ButtonRow(t.StoreSpeed, Unknown, t.Buy, store.Speed);
        var (speedPrice, speedButton) = (speed.Value, speed.Button);
        var speedLevel = k.Row(t.StoreSpeedTier, Unknown);
        var refusal = k.Note(t.NotEnoughGems, size: 26f);
        refusal.Color = StoreReadout.TooDear;
        refusal.Enabled = false;
        new ObjectBuilder(k.Panel).With<StoreReadout>(r =>
        {
            r.store = store;
            r.refusal = refusal;
            r.nowFormat = t.StoreNow;
            r.topText = t.StoreTop;
            r.rows =
            [
                Readout(StoreReadout.Upgrade.Shield, ShieldPrice, shield),
                Readout(StoreReadout.Upgrade.Health, HealthPrice, health),
                Readout(StoreReadout.Upgrade.Gun, GunPrice, gun),
                Readout(StoreReadout.Upgrade.Speed, 0, speed),
            ];
        });
        k.Gap(30f);
        var back = k.Button(t.Back, () =>
        {
            store.DisableAll3DObjects();
            BackToLevelEnd(world, panels);
        }, primary: false);
        return new Built(k.Panel, back.GetComponent<Button>()!, speedButton, speedPrice, speedLevel);
    }

    private static StoreReadout.Row Readout(StoreReadout.Upgrade what, int price, (Label Value, SceneObject Button, Label Detail) row) =>
        new() { What = what, Price = price, Button = row.Button.GetComponent<Button>(), PriceLabel = row.Value, Detail = row.Detail };

    private static string Price(int gems) => gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Keeps its object's label showing what another label shows (the speed level on the second store panel).</summary>
public sealed class SameText : Behaviour
{
    public Label? source;

    private Label? _label;

    protected override void OnStart() => _label = GetComponent<Label>();

    protected override void FrameStep()
    {
        if (source != null && _label != null) _label.Text = source.Text;
    }
}
