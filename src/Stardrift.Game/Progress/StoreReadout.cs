using System.Globalization;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Progress;

/// <summary>
/// What one store panel tells the player while it is shown: beside each upgrade the ship's level now and what a
/// purchase makes of it, each buy button greyed with its price in red while the gems do not reach it, and a short
/// line after a press the store turned down. Texts are made only when a value changes.
/// </summary>
public sealed class StoreReadout : Behaviour
{
    public static readonly Rgba Affordable = new(0.95f, 0.5f, 0.15f);
    public static readonly Rgba Unaffordable = new(0.32f, 0.32f, 0.36f);
    public static readonly Rgba PriceColor = new(0.45f, 1f, 0.9f);
    public static readonly Rgba TooDear = new(1f, 0.3f, 0.25f);

    public enum Upgrade : byte { Shield, Health, Gun, Speed }

    /// <summary>One row of the store: what it sells, its fixed price (ignored for the engines), and its labels.</summary>
    public sealed class Row
    {
        public Upgrade What;
        public int Price;
        public Button? Button;
        public Label? PriceLabel;
        public Label? Detail;
        internal int ShownNow = int.MinValue;
        internal int ShownNext = int.MinValue;
    }

    public StoreController? store;
    public Row[] rows = [];
    public Label? refusal;

    /// <summary>"now {0} → {1}": the level now and after a purchase.</summary>
    public string nowFormat = "now {0} → {1}";

    /// <summary>Shown where there is no further level to buy.</summary>
    public string topText = "top level";

    protected override void FrameStep()
    {
        if (refusal != null) refusal.Enabled = store != null && store.ShowsRefusal;
        var ship = store?.Ship;
        if (ship == null) return;
        for (int i = 0; i < rows.Length; i++) Show(rows[i], ship);
    }

    private void Show(Row row, Player.Done_PlayerController ship)
    {
        int now, next, price = row.Price;
        switch (row.What)
        {
            case Upgrade.Shield: now = (int)MathF.Round(Player.Done_PlayerController.ShieldDisplay(ship.shieldTimer) * 10f); next = now + 10; break;
            case Upgrade.Health: now = ship.realTrig; next = now + 1; break;
            case Upgrade.Gun: now = ship.sld; next = Math.Min(now + 1, 10); break;
            default:
                now = StoreController.SpeedLevel(ship.speed);
                price = store!.NextSpeedPrice(ship.speed);
                next = price < 0 ? now : now + 1;
                break;
        }
        bool affordable = price < 0 || ship.GemCounter >= price;
        if (row.Button != null) row.Button.NormalColor = affordable ? Affordable : Unaffordable;
        if (row.PriceLabel != null) row.PriceLabel.Color = affordable ? PriceColor : TooDear;
        if (row.Detail == null || (now == row.ShownNow && next == row.ShownNext)) return;
        row.ShownNow = now;
        row.ShownNext = next;
        row.Detail.Text = next == now ? topText
            : string.Format(CultureInfo.InvariantCulture, nowFormat, Level(row.What, now), Level(row.What, next));
    }

    private static string Level(Upgrade what, int level) => what switch
    {
        Upgrade.Speed => level.ToString(CultureInfo.InvariantCulture) + "/" + StoreController.SpeedLevels,
        Upgrade.Shield => (level / 10f).ToString("0.#", CultureInfo.InvariantCulture), // tenths, as the HUD shows it
        _ => level.ToString(CultureInfo.InvariantCulture),
    };
}
