using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Progress;

/// <summary>
/// The upgrade store: gems held by the live ship buy one unit of shield time, one unit of health, a faster fire rate
/// for the selected weapon, and the next of four speed levels. It works on the ship that persists through the run and
/// keeps nothing of its own; in the title scene there is no ship and it does nothing. The back key presses the
/// store's bound buttons while they are shown.
/// </summary>
public sealed class StoreController : Behaviour
{

    // The speed levels, keyed by the exact speed of the ship: 4, 6, 10 and the top speed 30.
    private static readonly float[] TierSpeeds = [4f, 6f, 10f, 30f];
    private static readonly string[] TierLabels = ["1/4", "2/4", "3/4", "4/4"];

    /// <summary>The ship's controller, looked up by the "Player" tag.</summary>
    public Done_PlayerController? playerCont;

    /// <summary>The ship's object.</summary>
    public SceneObject? player;

    /// <summary>What <see cref="DisableAll3DObjects"/> puts away.</summary>
    public SceneObject[] Obj = [];

    /// <summary>The first button the back key presses.</summary>
    public Button? MyButton;

    /// <summary>The second button the back key presses.</summary>
    public Button? MyButton1;

    /// <summary>The speed button of the Russian store panel.</summary>
    public SceneObject? SpeedButton;

    /// <summary>The speed button of the English store panel.</summary>
    public SceneObject? SpeedButtonEng;

    /// <summary>Price of the next speed level on the Russian store panel.</summary>
    public Label? SpeedTextAmount;

    /// <summary>Price of the next speed level on the English store panel.</summary>
    public Label? SpeedTextAmountEng;

    /// <summary>Gems for the step from speed 4 to 6.</summary>
    public int amountSpeed1;

    /// <summary>Gems for the step from speed 6 to 10.</summary>
    public int amountSpeed2;

    /// <summary>Gems for the step from speed 10 to 30.</summary>
    public int amountSpeed3;

    /// <summary>Shows the ship's speed level, "1/4" to "4/4".</summary>
    public Label? SpeedCanvasText;

    /// <summary>1 while the speed labels wait to be brought up to date.</summary>
    public int upd = 1;

    /// <summary>Seconds the store's "not enough gems" line stays up after a press it turned down.</summary>
    public const float RefusalShown = 2f;

    /// <summary>Real time (the clock's unscaled time) until which the store says its last press was turned down.</summary>
    public double RefusedUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>The store is saying that its last press was turned down.</summary>
    public bool ShowsRefusal => World.Clock.UnscaledTimeExact < RefusedUntil;

    /// <summary>The live ship the store sells to, or null (the title scene).</summary>
    public Done_PlayerController? Ship => HasPlayer() ? playerCont : null;

    /// <summary>The price of the next speed level, or -1 at the top level (or at a speed that is none of them).</summary>
    public int NextSpeedPrice(float speed)
    {
        int tier = TierOf(speed);
        return tier < 0 || tier >= TierSpeeds.Length - 1 ? -1 : PriceAfter(tier);
    }

    /// <summary>The speed level of a speed, 1 to 4, or 0 for a speed that is none of them.</summary>
    public static int SpeedLevel(float speed) => TierOf(speed) + 1;

    public const int SpeedLevels = 4;

    protected override void OnStart() => PlayerUpdate();

    protected override void FrameStep()
    {
        if (!HasPlayer()) PlayerUpdate();

        if (World.Input.GetButton(InputState.Cancel) && (IsLive(MyButton) || IsLive(MyButton1)))
        {
            if (IsLive(MyButton)) MyButton!.Click();
            if (IsLive(MyButton1)) MyButton1!.Click();
        }

        // The labels wait for a level scene and its ship; in the title scene the flag is left as it is.
        if (upd == 1 && !IsTitleScene() && HasPlayer())
        {
            RefreshSpeedLabels(playerCont!.speed);
            upd = 0;
        }
    }

    /// <summary>Finds the ship outside the title scene; says so in the log when there is none.</summary>
    public void PlayerUpdate()
    {
        if (IsTitleScene()) return;
        var found = World.FindWithTag(Tags.Player);
        if (found != null)
        {
            player = found;
            playerCont = found.GetComponent<Done_PlayerController>();
        }
        // The frame step looks again every frame; the log hears about a missing ship once, not sixty times a second.
        if (HasPlayer()) _missingReported = false;
        else if (!_missingReported)
        {
            World.Log.Write(GameLookup.NoPlayerController);
            _missingReported = true;
        }
    }

    private bool _missingReported;

    /// <summary>One more unit of shield time.</summary>
    public void Shield(int amountShield)
    {
        var ship = ShipFor(amountShield);
        if (ship == null) return;
        ship.shieldTimer += 1.0f;
        ship.UpdateShield();
        Charge(ship, amountShield);
    }

    /// <summary>One more unit of health.</summary>
    public void Health(int amountHealth)
    {
        var ship = ShipFor(amountHealth);
        if (ship == null) return;
        ship.realTrig += 1;
        ship.UpdateHealth();
        Charge(ship, amountHealth);
    }

    /// <summary>One fire-rate upgrade of the selected weapon; it is charged even when that weapon is at its fastest.</summary>
    public void Gun(int amountGun)
    {
        var ship = ShipFor(amountGun);
        if (ship == null) return;
        ship.GunUpdate();
        Charge(ship, amountGun);
    }

    /// <summary>The next speed level, at its price; nothing at the top level or at a speed that is none of the levels.</summary>
    public void Speed()
    {
        if (!HasPlayer()) PlayerUpdate();
        if (!HasPlayer()) return;
        var ship = playerCont!;
        int tier = TierOf(ship.speed);
        if (tier < 0 || tier >= TierSpeeds.Length - 1) return;
        int price = PriceAfter(tier);
        if (ship.GemCounter < price)
        {
            Refuse();
            return;
        }
        ship.GemCounter -= price;
        ship.speed = TierSpeeds[tier + 1];
        ship.GemUpdate();
        upd = 1;
        UiSounds.Of(World)?.Purchase();
    }

    /// <summary>Puts away every object of <see cref="Obj"/>, in order.</summary>
    public void DisableAll3DObjects()
    {
        for (int i = 0; i < Obj.Length; i++) Obj[i]?.SetActive(false);
    }

    /// <summary>The ship when it is there and its gems cover <paramref name="price"/>; otherwise null and nothing is bought.</summary>
    private Done_PlayerController? ShipFor(int price)
    {
        if (!HasPlayer()) PlayerUpdate();
        if (!HasPlayer()) return null;
        if (playerCont!.GemCounter >= price) return playerCont;
        Refuse();
        return null;
    }

    private void Refuse()
    {
        RefusedUntil = World.Clock.UnscaledTimeExact + RefusalShown;
        UiSounds.Of(World)?.Refusal();
    }

    private void Charge(Done_PlayerController ship, int price)
    {
        ship.GemCounter -= price;
        ship.GemUpdate();
        // Between levels the level has saved the run's progress already: what was bought is saved with it.
        var level = GameLookup.Spawner(World);
        if (level != null && level.ProgressSaved) level.SaveProgress();
        RefusedUntil = double.NegativeInfinity;
        UiSounds.Of(World)?.Purchase();
    }

    private void RefreshSpeedLabels(float speed)
    {
        int tier = TierOf(speed);
        if (tier < 0) return;
        if (SpeedCanvasText != null) SpeedCanvasText.Text = TierLabels[tier];
        if (tier < TierSpeeds.Length - 1)
        {
            int price = PriceAfter(tier);
            SpeedTextAmount?.SetNumber(price, "D");
            SpeedTextAmountEng?.SetNumber(price, "D");
        }
        else
        {
            SpeedButton?.SetActive(false);
            SpeedButtonEng?.SetActive(false);
        }
    }

    /// <summary>The level of an exact speed, 0 to 3, or -1 for a speed that is none of them.</summary>
    private static int TierOf(float speed)
    {
        for (int i = 0; i < TierSpeeds.Length; i++)
            if (speed == TierSpeeds[i]) return i;
        return -1;
    }

    private int PriceAfter(int tier) => tier switch
    {
        0 => amountSpeed1,
        1 => amountSpeed2,
        _ => amountSpeed3,
    };

    private bool HasPlayer() => playerCont != null && playerCont.Object.Exists;

    private static bool IsLive(Button? button) => button != null && button.IsActiveAndEnabled;

    private bool IsTitleScene() =>
        string.Equals(World.Scenes.ActiveSceneName, "Title", StringComparison.OrdinalIgnoreCase);
}
