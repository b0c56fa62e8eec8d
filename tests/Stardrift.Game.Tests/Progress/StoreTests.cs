/*
 * Runs the upgrade store inside a stepped test world and checks what a purchase does to the ship,
 * the gem count, the labels and the sounds. Shop starts a run, clears the hazards and the gems,
 * and lends helpers that find buttons and values by their visible captions. A test sets
 * GemCounter, opens the store, presses a button, lets frames run, and then compares ship fields
 * and label texts with values noted before the press. World changes show up as frames are stepped,
 * so the order of setting, opening, pressing and stepping matters. The title scene test builds its
 * own world, because Shop begins in a level.
 */
using System.Globalization;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Progress;

/// <summary>The upgrade store on the real UI object, bought from through its panels' buttons, on the run's live ship.</summary>
public class StoreTests
{
    /// <summary>
    /// The same variant Shop picks for its default language, so captions taken from here match only
    /// an English store. Tests that run in Russian go through Shop.Texts, which is variant 1.
    /// </summary>
    private static readonly PanelTexts En = PanelTexts.Variants[0];

    /// <summary>A run started at a level with no hazards, the ship at the first speed level unless told otherwise.</summary>
    private sealed class Shop : IDisposable
    {
        /// <summary>
        /// The language is set before the run starts. A shipSpeed of 4 is the first speed level,
        /// shown as 1/4; another value puts the ship on a chosen level or between levels.
        /// </summary>
        public Shop(int level = 1, string language = "English", float shipSpeed = 4f)
        {
            World = TestWorlds.Create();
            World.Platform.SystemLanguage = language;
            Texts = PanelTexts.Variants[language == "Russian" ? 1 : 0];
            StardriftGame.StartRun(World, level);
            Ship = World.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
            Ship.speed = shipSpeed;
            Spawner = World.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
            // Hazards and boss are cleared before the frame below is stepped, so nothing spawned
            // from them can change the ship's health or shield while a test compares them.
            Spawner.hazards = [];
            Spawner.Boss = null;
            World.Frames(1);
            Ship.GemCounter = 0;
            // GemCounter is written directly here, so GemUpdate is called to bring the shown count
            // in line with it.
            Ship.GemUpdate();
        }

        public World World { get; }
        public PanelTexts Texts { get; }
        public Done_PlayerController Ship { get; }
        public Done_GameController Spawner { get; }
        /// <summary>
        /// Looked up by tag on each access, unlike Ship and Spawner, which are taken once in the
        /// constructor. Ship therefore still refers to the first ship after a test has destroyed
        /// it.
        /// </summary>
        public SceneObject Ui => World.FindWithTag("UI")!;
        public ShowPanels Panels => Ui.GetComponent<ShowPanels>()!;
        public StoreController Store => Ui.GetComponent<StoreController>()!;
        public Weapons Weapons => Ship.GetComponent<Weapons>()!;

        public void Dispose() => World.Dispose();

        /// <summary>
        /// Steps one frame after showing the panel, so that labels are read only after the world
        /// has updated with the store open. Gems a test wants to see priced are set before this
        /// call.
        /// </summary>
        public void Open()
        {
            Panels.ShowStorePanel();
            World.Frames(1);
        }

        /// <summary>Clicks the shown button whose label reads <paramref name="text"/>.</summary>
        public void Click(string text)
        {
            foreach (var o in World.Objects)
            {
                var label = o.GetComponent<Label>();
                // An object without a label gives null here and is skipped like one with another
                // text. Hidden copies, such as those on a closed panel, are skipped too.
                if (label?.Text != text || !o.ActiveInHierarchy) continue;
                var button = o.Parent?.GetComponent<Button>();
                if (button == null) continue;
                button.Click();
                World.Frames(1);
                // Returning at once ends the walk over World.Objects, which must not go on after a
                // click and a frame that may have changed the objects.
                return;
            }
            throw new InvalidOperationException($"no shown button reads {text}");
        }

        /// <summary>The object right after the shown caption <paramref name="caption"/>: a row's button or value.</summary>
        public SceneObject RowPart(string caption)
        {
            foreach (var o in World.Objects)
            {
                if (o.GetComponent<Label>()?.Text != caption || !o.ActiveInHierarchy || o.Parent == null) continue;
                var siblings = o.Parent.Children;
                // Stops one short of the end because the last child has nothing after it. A
                // caption in that place is passed over and the search goes on with the next
                // object.
                for (int i = 0; i < siblings.Count - 1; i++)
                    if (siblings[i] == o) return siblings[i + 1];
            }
            throw new InvalidOperationException($"no shown row reads {caption}");
        }

        /// <summary>
        /// Finds the button by its place after the caption, not by its own label as Click does,
        /// because a store row's button shows a price. A caption followed by a plain value has no
        /// button and fails here.
        /// </summary>
        public void Buy(string caption)
        {
            RowPart(caption).GetComponent<Button>()!.Click();
            World.Frames(1);
        }

        /// <summary>What a row shows beside its caption: a button row's price, or a plain row's value.</summary>
        public string RowValue(string caption)
        {
            var part = RowPart(caption);
            // A button row keeps its price in a child named Value, while a plain row's neighbour
            // is itself the label. StoreSpeed thus gives a price and StoreSpeedTier gives a text
            // such as 1/4.
            return (part.GetComponent<Button>() != null ? part.FindChild("Value")! : part).GetComponent<Label>()!.Text;
        }

        public string Hud(string name) => World.Find("Canvas")!.FindChild(name)!.GetComponent<Label>()!.Text;
    }

    /// <summary>
    /// Each upgrade comes twice, once with exactly its price in gems and once with one gem less, so
    /// both sides of the limit are tried.
    /// </summary>
    public static TheoryData<string, bool> Purchases => new()
    {
        { "shield", true }, { "shield", false },
        { "health", true }, { "health", false },
        { "gun", true }, { "gun", false },
        { "speed", true }, { "speed", false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Exactly_the_price_buys_and_leaves_no_gems_one_gem_less_buys_nothing(string upgrade, bool enough)
    {
        using var s = new Shop();
        // The weapon is not there at the start of the run, so up to 200 frames are stepped until
        // it is. Its fireRate is read below and would fail on null.
        Assert.True(s.World.StepUntil(() => s.Weapons.playerShoot != null, 200), "the first weapon is selected");
        // Speed is the default arm, so a name added to Purchases needs an arm of its own or it
        // would be tested against the speed row's caption and price.
        var (caption, price) = upgrade switch
        {
            "shield" => (En.StoreShield, StorePanel.ShieldPrice),
            "health" => (En.StoreHealth, StorePanel.HealthPrice),
            "gun" => (En.StoreGun, StorePanel.GunPrice),
            _ => (En.StoreSpeed, StorePanel.SpeedPrice1),
        };
        int gems = enough ? price : price - 1;
        s.Ship.GemCounter = gems;
        s.Ship.GemUpdate();
        s.Open();
        // Taken after opening and before buying, since the checks below compare against these
        // starting values and not against fixed numbers.
        float shield = s.Ship.shieldTimer;
        int health = s.Ship.realTrig;
        float interval = s.Weapons.playerShoot!.fireRate;
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), s.RowValue(caption));

        s.Buy(caption);
        // A second frame after the one Buy steps, before HUD texts are compared with the ship's
        // fields.
        s.World.Frames(1);

        Assert.Equal(enough ? 0 : gems, s.Ship.GemCounter);
        Assert.Equal(enough ? "00000" : gems.ToString("D5", CultureInfo.InvariantCulture), s.Hud("GemCounter"));
        Assert.Equal(En.GemsHeld + (enough ? 0 : gems), s.RowPart(En.StoreTitle).GetComponent<Label>()!.Text);
        // True only for the upgrade paid for, so each check below also proves that the other
        // upgrades stayed put. With "shield" and enough gems, the shield grows by 1 while health,
        // fire interval and speed must equal their old values.
        bool bought(string what) => enough && upgrade == what;
        Assert.Equal(shield + (bought("shield") ? 1f : 0f), s.Ship.shieldTimer);
        Assert.Equal(Done_PlayerController.ShieldDisplay(s.Ship.shieldTimer).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Hud("ShieldText"));
        Assert.Equal(health + (bought("health") ? 1 : 0), s.Ship.realTrig);
        Assert.Equal(s.Ship.realTrig.ToString(CultureInfo.InvariantCulture), s.Hud("HealthText"));
        Assert.Equal(bought("gun") ? Weapons.LowerInterval(interval) : interval, s.Weapons.playerShoot!.fireRate);
        Assert.Equal(bought("gun") ? "2" : "1", s.Hud("WeaponText"));
        Assert.Equal(bought("speed") ? 6f : 4f, s.Ship.speed);
        Assert.Equal(bought("speed") ? "2/4" : "1/4", s.RowValue(En.StoreSpeedTier));
    }

    [Fact]
    public void Shield_and_health_have_no_upper_limit_each_purchase_adds_one_unit()
    {
        using var s = new Shop();
        // Exactly enough for twenty of each, so ending at 0 gems shows that the price stays the
        // same from the first purchase to the twentieth.
        s.Ship.GemCounter = 20 * (StorePanel.ShieldPrice + StorePanel.HealthPrice);
        s.Open();
        float shield = s.Ship.shieldTimer;
        int health = s.Ship.realTrig;
        for (int i = 0; i < 20; i++)
        {
            s.Buy(En.StoreShield);
            s.Buy(En.StoreHealth);
        }
        Assert.Equal(shield + 20f, s.Ship.shieldTimer);
        Assert.Equal(health + 20, s.Ship.realTrig);
        Assert.Equal(0, s.Ship.GemCounter);
        Assert.Equal((health + 20).ToString(CultureInfo.InvariantCulture), s.Hud("HealthText"));
    }

    [Theory]
    [InlineData("English", 0)]
    [InlineData("Russian", 1)]
    public void The_speed_levels_go_up_one_step_per_purchase_at_their_prices_and_end_with_the_buttons_gone(string language, int shown)
    {
        using var s = new Shop(language: language);
        var t = s.Texts;
        // Must cover the three speed prices together, or a later step would be refused for lack of
        // gems.
        const int plenty = 1000;
        s.Ship.GemCounter = plenty;
        s.Open();
        Assert.True(s.Panels.StorePanels[shown].ActiveSelf);
        Assert.Equal("1/4", s.RowValue(t.StoreSpeedTier));
        Assert.Equal(StorePanel.SpeedPrice1.ToString(CultureInfo.InvariantCulture), s.RowValue(t.StoreSpeed));

        // Paid is the running total, so after the second purchase the gems must be 1000 less the
        // first two prices. Next is the price shown for the following step, and null marks the
        // last level, where no price is left to read.
        var steps = new (float Speed, string Level, int Paid, string? Next)[]
        {
            (6f, "2/4", StorePanel.SpeedPrice1, StorePanel.SpeedPrice2.ToString(CultureInfo.InvariantCulture)),
            (10f, "3/4", StorePanel.SpeedPrice1 + StorePanel.SpeedPrice2, StorePanel.SpeedPrice3.ToString(CultureInfo.InvariantCulture)),
            (30f, "4/4", StorePanel.SpeedPrice1 + StorePanel.SpeedPrice2 + StorePanel.SpeedPrice3, null),
        };
        foreach (var step in steps)
        {
            s.Buy(t.StoreSpeed);
            Assert.Equal(step.Speed, s.Ship.speed);
            Assert.Equal(plenty - step.Paid, s.Ship.GemCounter);
            Assert.Equal(step.Level, s.RowValue(t.StoreSpeedTier));
            if (step.Next != null) Assert.Equal(step.Next, s.RowValue(t.StoreSpeed));
        }
        // Both buttons must be gone in either language, not just the one on the open panel.
        Assert.False(s.Store.SpeedButton!.ActiveSelf);
        Assert.False(s.Store.SpeedButtonEng!.ActiveSelf);

        // The fourth purchase, as a button bound elsewhere would make it: nothing is charged or changed.
        s.Store.Speed();
        s.World.Frames(1);
        Assert.Equal(30f, s.Ship.speed);
        Assert.Equal(plenty - steps[^1].Paid, s.Ship.GemCounter);
        Assert.Equal("4/4", s.Store.SpeedCanvasText!.Text);
    }

    /// <summary>
    /// 8 lies between the levels 6 and 10, 5 between 4 and 6, and 4.0001 just beside 4, which shows
    /// that a level is matched exactly and not by range or rounding.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(5f)]
    [InlineData(4.0001f)]
    public void A_speed_that_is_no_level_buys_nothing_and_leaves_the_speed_labels_alone(float speed)
    {
        using var s = new Shop(shipSpeed: speed);
        // Plenty of gems, so that a refusal can only come from the speed.
        s.Ship.GemCounter = 1000;
        s.Open();
        // The labels are noted instead of spelled out, because the rule tested is that the press
        // leaves them as they were.
        string level = s.RowValue(En.StoreSpeedTier);
        string price = s.RowValue(En.StoreSpeed);

        s.Buy(En.StoreSpeed);

        Assert.Equal(speed, s.Ship.speed);
        Assert.Equal(1000, s.Ship.GemCounter);
        Assert.Equal(level, s.RowValue(En.StoreSpeedTier));
        Assert.Equal(price, s.RowValue(En.StoreSpeed));
        Assert.True(s.Store.SpeedButtonEng!.ActiveSelf);
    }

    [Fact]
    public void A_gun_at_its_fastest_still_costs_its_price_and_the_upgrade_goes_to_the_next_guns_stored_interval()
    {
        using var s = new Shop();
        Assert.True(s.World.StepUntil(() => s.Weapons.playerShoot != null, 200));
        // Held in a local so that the check after the purchase looks at this same gun, whichever
        // one is selected by then.
        var gun = s.Weapons.playerShoot!;
        gun.fireRate = Weapons.FastestInterval;
        float doubleGun = s.Spawner.DoubleGunInt;
        s.Ship.GemCounter = StorePanel.GunPrice;
        s.Open();

        s.Buy(En.StoreGun);
        s.World.Frames(1);

        Assert.Equal(0, s.Ship.GemCounter);
        Assert.Equal(Weapons.FastestInterval, gun.fireRate);
        // The gun in hand cannot go faster, so the paid upgrade lowers the interval the spawner
        // stores in DoubleGunInt, measured against the value noted before buying.
        Assert.Equal(Weapons.LowerInterval(doubleGun), s.Spawner.DoubleGunInt);
    }

    [Theory]
    [InlineData(1, "English")]
    [InlineData(1, "Russian")]
    [InlineData(2, "English")]
    [InlineData(3, "English")]
    public void The_level_complete_panel_leads_to_the_store_and_back_by_button_and_by_the_back_key(int level, string language)
    {
        using var s = new Shop(level, language);
        // Level 1 has a complete panel per language, while levels 2 and 3 have a single one.
        var complete = level switch
        {
            1 => s.Panels.Level1Complites[language == "Russian" ? 1 : 0],
            2 => s.Panels.Level2Complite!,
            _ => s.Panels.Level3Complite!,
        };
        // Names the store button on the complete panel, which is in English for levels 2 and 3.
        // The store's own Back button follows the chosen language, so it is clicked through
        // s.Texts.
        var t = level == 1 ? s.Texts : En;
        var store = s.Panels.StorePanels[language == "Russian" ? 1 : 0];
        var banner = s.Panels.bannerView!;
        if (level == 1) s.Panels.ShowLevel1ComplitePanel();
        else if (level == 2) s.Panels.ShowLevel2ComplitePanel();
        else s.Panels.ShowLevel3ComplitePanel();
        Assert.True(banner.IsVisible);

        s.Click(t.Store);
        Assert.False(complete.ActiveSelf);
        Assert.True(store.ActiveSelf);
        Assert.False(banner.IsVisible, "the store comes without the banner");

        s.Click(s.Texts.Back);
        Assert.False(store.ActiveSelf);
        Assert.True(complete.ActiveSelf);
        Assert.True(banner.IsVisible);

        s.Click(t.Store);
        // The key is down for a single frame, because a held back key presses its bound buttons
        // again in each frame.
        s.World.Input.FeedKey(Key.Escape, true);
        s.World.Frames(1);
        s.World.Input.FeedKey(Key.Escape, false);
        s.World.Frames(1);
        Assert.All(s.Panels.StorePanels, p => Assert.False(p.ActiveSelf));
        Assert.True(complete.ActiveSelf);
    }

    /// <summary>
    /// The key is held for 3 frames, so a button that is both shown and enabled gets 3 clicks and
    /// one lacking either gets 0. The two buttons are judged separately: a hidden first one does
    /// not keep the second from its 3.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 3, 3)]
    [InlineData(true, false, true, true, 0, 3)]
    [InlineData(false, true, true, true, 0, 3)]
    [InlineData(true, true, false, true, 3, 0)]
    [InlineData(false, true, true, false, 0, 0)]
    public void Holding_the_back_key_presses_each_bound_button_that_is_shown_and_enabled_in_every_frame(
        bool firstShown, bool firstEnabled, bool secondShown, bool secondEnabled, int firstClicks, int secondClicks)
    {
        using var s = new Shop();
        Button Bound(bool shown, bool enabled)
        {
            var b = s.World.Object("Bound").Parent(s.Ui).Button().Object.GetComponent<Button>()!;
            b.Object.SetActive(shown);
            b.Enabled = enabled;
            return b;
        }
        var first = Bound(firstShown, firstEnabled);
        var second = Bound(secondShown, secondEnabled);
        s.Store.MyButton = first;
        s.Store.MyButton1 = second;

        s.World.Input.FeedKey(Key.Escape, true);
        s.World.Frames(3);
        s.World.Input.FeedKey(Key.Escape, false);
        // Frames after the release, in which a further click would push a count above 3.
        s.World.Frames(3);

        Assert.Equal(firstClicks, first.Clicks);
        Assert.Equal(secondClicks, second.Clicks);
    }

    [Fact]
    public void In_the_title_scene_the_store_does_nothing_and_finds_the_ship_once_a_level_is_played()
    {
        using var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var store = world.FindWithTag("UI")!.GetComponent<StoreController>()!;
        // A ship left in the title scene is not the store's to upgrade.
        var stray = world.Instantiate(world.Get<Scenes.GameTemplates>().Player.Ship).GetComponent<Done_PlayerController>()!;
        stray.speed = 4f;
        stray.GemCounter = 1000;
        // Counted after the first frames, so that the later comparison shows no new message was
        // logged while the title scene was up.
        int logged = world.Log.Recent.Count(l => l.Contains("Cannot find 'PlayerController' script"));
        world.Frames(2);

        // The price is 1 and the stray ship holds 1000 gems at a valid speed level, so a purchase
        // reaching it would show in its gems or speed.
        store.Shield(1);
        store.Health(1);
        store.Gun(1);
        store.Speed();
        world.Frames(2);

        Assert.Null(store.playerCont);
        Assert.Equal(1000, stray.GemCounter);
        Assert.Equal(4f, stray.speed);
        // upd reads 1 while the store has no ship and 0 once it has found one, as the end of this
        // test checks.
        Assert.Equal(1, store.upd);
        Assert.Equal(logged, world.Log.Recent.Count(l => l.Contains("Cannot find 'PlayerController' script")));
        // Removed before the level starts, so the ship found by tag below can only be the level's
        // own.
        world.Destroy(stray.Object);

        world.FindWithTag("UI")!.GetComponent<StartOptions>()!.StartButtonClicked();
        Assert.True(world.StepUntil(() => world.Scenes.ActiveSceneIndex == 1, 120));
        var ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        // Set before the frame in which the store picks up the ship, so the level label comes out
        // as 1/4.
        ship.speed = 4f;
        world.Frames(1);
        Assert.Same(ship, store.playerCont);
        Assert.Equal("1/4", store.SpeedCanvasText!.Text);
        Assert.Equal(0, store.upd);
    }

    [Fact]
    public void A_lost_ship_is_looked_for_again_each_frame_and_nothing_is_bought_meanwhile()
    {
        using var s = new Shop();
        var old = s.Ship;
        int Logged() => s.World.Log.Recent.Count(l => l == "Cannot find 'PlayerController' script");
        // The message count before the ship is lost; 30 frames without a ship may add only one to
        // it.
        int before = Logged();
        s.World.Destroy(old.Object);
        s.World.Frames(30);
        s.Store.Shield(0);   // free, yet there is nothing to put it on
        Assert.Equal(before + 1, Logged());   // said once, not every frame

        var ship = s.World.Instantiate(s.World.Get<Scenes.GameTemplates>().Player.Ship).GetComponent<Done_PlayerController>()!;
        s.World.Frames(2);
        Assert.Same(ship, s.Store.playerCont);
        ship.GemCounter = StorePanel.ShieldPrice;
        float shield = ship.shieldTimer;
        // Called directly with the price, and the ship's fields are checked without a frame in
        // between, so the purchase takes effect within the call.
        s.Store.Shield(StorePanel.ShieldPrice);
        Assert.Equal(0, ship.GemCounter);
        Assert.Equal(shield + 1f, ship.shieldTimer);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Prices_the_gems_do_not_reach_are_greyed_and_red_and_a_refused_press_says_so_aloud(string language)
    {
        using var s = new Shop(language: language);
        var t = s.Texts;
        var clips = s.World.Get<Scenes.GameContent>().Clips;
        // Relies on health costing over 2 gems more than the shield. The 2 gems left after buying
        // the shield must also be too few for another, since its button is expected to turn grey.
        s.Ship.GemCounter = StorePanel.ShieldPrice + 2; // the shield is within reach, health is not
        s.Open();
        int health = s.Ship.realTrig;
        var shieldButton = s.RowPart(t.StoreShield).GetComponent<Button>()!;
        var healthButton = s.RowPart(t.StoreHealth).GetComponent<Button>()!;
        // The line is found while it is not showing, because it is switched by the label's Enabled
        // and its object stays active. Single also fails if a second such line is active.
        var refusal = s.World.Objects.Single(o => o.GetComponent<Label>()?.Text == t.NotEnoughGems && o.ActiveInHierarchy)
            .GetComponent<Label>()!;
        Assert.Equal(StoreReadout.Affordable, shieldButton.NormalColor);
        Assert.Equal(StoreReadout.PriceColor, s.RowPart(t.StoreShield).FindChild("Value")!.GetComponent<Label>()!.Color);
        Assert.Equal(StoreReadout.Unaffordable, healthButton.NormalColor);
        Assert.Equal(StoreReadout.TooDear, s.RowPart(t.StoreHealth).FindChild("Value")!.GetComponent<Label>()!.Color);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, t.StoreNow, health, health + 1), Detail(s, t.StoreHealth).Text);
        Assert.False(refusal.Enabled);

        s.Buy(t.StoreHealth);
        Assert.Equal(StorePanel.ShieldPrice + 2, s.Ship.GemCounter);
        Assert.True(refusal.Enabled, "the store says why nothing was bought");
        Assert.Contains(s.World.Audio.Events, e => e.Clip == clips.Refusal);
        // Checked before Back is clicked below, which does play the ordinary click: a refused
        // press has only its own sound.
        Assert.DoesNotContain(s.World.Audio.Events, e => e.Clip == clips.ButtonClick);
        // Turns the display time into frames at 60 a second, with 2 more to be past the end; a
        // time of 2 seconds would give 122 frames.
        s.World.Frames((int)(StoreController.RefusalShown * 60f) + 2);
        Assert.False(refusal.Enabled, "the line goes after a while");

        s.Buy(t.StoreShield);
        Assert.Contains(s.World.Audio.Events, e => e.Clip == clips.Purchase);
        Assert.Equal(StoreReadout.Unaffordable, shieldButton.NormalColor);
        // Buying the shield must leave the health line at the same two numbers, the present health
        // and one more.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, t.StoreNow, health, health + 1), Detail(s, t.StoreHealth).Text);

        s.Click(t.Back);
        Assert.Contains(s.World.Audio.Events, e => e.Clip == clips.ButtonClick);
    }

    /// <summary>The line under a row's caption: what the upgrade stands at and what a purchase makes of it.</summary>
    private static Label Detail(Shop s, string caption)
    {
        var button = s.RowPart(caption);
        var siblings = button.Parent!.Children;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i] == button) return siblings[i + 1].GetComponent<Label>()!;
        throw new InvalidOperationException("no detail line");
    }
}
