/*
 * Checks the gem economy and the objects around it: the counter label, bonus and reward gems,
 * combo windows, bursts and their shards, and the pick-ups. A burst opens a window of one second
 * of game time, and when it closes the ship pays the level's score by the number of bursts
 * counted. Several tests set the ship's counters directly and step the world, while others use
 * real templates so that movement and contact do the work. The last tests cover two helpers: a
 * turning pick-up that can change into another object, and a component that places a model under a
 * UI element.
 */
using System.Globalization;
using System.Numerics;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Player;

public class GemTests
{
    [Theory]
    [InlineData(0, "00000")]
    [InlineData(7, "00007")]
    [InlineData(42, "00042")]
    [InlineData(9999, "09999")]
    [InlineData(10000, "10000")]
    [InlineData(123456, "123456")]
    [InlineData(-3, "-3")]
    public void The_gem_label_shows_five_digits_up_to_9999(int gems, string text)
    {
        using var run = ShipRun.Start();
        run.Ship.GemCounter = gems;
        run.Ship.GemUpdate();
        Assert.Equal(text, run.Label(InLevelHud.GemCounterName).Text);
    }

    /// <summary>The blinkers the in-level canvas carries on its combo and bonus labels.</summary>
    private static (FlashingText Combo, FlashingText Bonus) AddBlinkers(ShipRun run)
    {
        var canvas = run.World.Find("Canvas")!;
        var combo = canvas.FindChild(InLevelHud.ComboTextName)!;
        var bonus = canvas.FindChild(InLevelHud.GemBonusTextName)!;
        // A blinker already on the label is reused and one is added only if it is missing, so a
        // label does not end up with two.
        return (combo.GetComponent<FlashingText>() ?? combo.AddComponent<FlashingText>(),
                bonus.GetComponent<FlashingText>() ?? bonus.AddComponent<FlashingText>());
    }

    [Fact]
    public void The_gem_bonus_adds_its_gems_and_blinks_its_message_even_before_the_ship_has_found_the_blinker()
    {
        using var run = ShipRun.Start();
        var (_, bonus) = AddBlinkers(run);
        // Clearing the reference makes GemsBonus look the blinker up itself; the test then checks
        // that it found the same one.
        run.Ship.GemBonusText = null;
        run.Ship.GemCounter = 10;
        run.Ship.gemBonus = 50;

        run.Ship.GemsBonus();

        Assert.Equal(60, run.Ship.GemCounter);
        Assert.Equal("00060", run.Label(InLevelHud.GemCounterName).Text);
        Assert.Equal("Bonus! 50 Gems! \n \n \nUpgrade Your ship!", run.Label(InLevelHud.GemBonusTextName).Text);
        Assert.Same(bonus, run.Ship.GemBonusText);
        Assert.True(bonus.StartBlink);
        run.Ticks(2);
        Assert.True(bonus.duration1 > 0f, "the message is blinking");
    }

    [Fact]
    public void A_gem_video_reward_and_the_count_up_raise_the_label()
    {
        using var run = ShipRun.Start();
        run.Ship.GemCounter = 0;
        run.Ship.RewardForVideo = 25;
        // The reward is added to the counter and the label is written at once, without a tick in
        // between.
        run.Ship.RewardGems();
        Assert.Equal("00025", run.Label(InLevelHud.GemCounterName).Text);

        // GemCounter1 is the total to count up to. Starting the sequence changes nothing yet; then
        // the counter gains one gem a tick, 27 after two ticks, and stops at 28 although more
        // ticks follow.
        run.Ship.GemCounter1 = 28;
        run.Ship.StartSequence(run.Ship.GemsChange());
        Assert.Equal(25, run.Ship.GemCounter);
        run.Ticks(2);
        Assert.Equal(27, run.Ship.GemCounter);
        run.Ticks(5);
        Assert.Equal("00028", run.Label(InLevelHud.GemCounterName).Text);
    }

    public static TheoryData<int[], int, int, string> Windows => new()
    {
        // bursts per window, points awarded, best combo, last message
        { [1], 0, 0, "" },
        { [2], 2000, 2000, "Gem Combo 2000 Points!" },
        { [5, 3], 8000, 5000, "Gem Combo 3000 Points!" },
        { [3, 1], 3000, 3000, "Gem Combo 3000 Points!" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_window_pays_1000_points_a_burst_from_two_bursts_on(int[] windows, int points, int best, string message)
    {
        using var run = ShipRun.Start();
        var (combo, _) = AddBlinkers(run);
        var ship = run.Ship;
        var spawner = run.Spawner;
        int target = spawner.score1;
        int blinks = 0;

        foreach (int bursts in windows)
        {
            // The bursts land a few frames apart inside the window.
            for (int i = 0; i < bursts; i++)
            {
                ship.GemBoomCount += 1;
                // Even five bursts at this spacing stay well inside the first one's window, so
                // they are counted together.
                run.Ticks(3);
            }
            Assert.Equal(1, ship.GemCountStart);
            run.Seconds(1f);
            Assert.Equal(0, ship.GemCountStart);
            Assert.Equal(0, ship.GemBoomCount);
            // A blink counts whether it is only requested or already running.
            if (combo.duration1 > 0f || combo.StartBlink) blinks++;
            // The wait lets the blink die down before the next window is looked at; otherwise the
            // row with 3 bursts and then 1 would count two blinks instead of one.
            run.Seconds(1.2f);
        }

        Assert.Equal(target + points, spawner.score1);
        Assert.Equal(best, ship.MaxGemCombo);
        Assert.Equal(best, spawner.MaxGemCombo);
        // Each window is counted here, including one with a single burst that paid nothing.
        Assert.Equal(windows.Length, ship.GemComboCount);
        Assert.Equal(windows.Length, spawner.TotalCombos);
        Assert.Equal(windows.Count(b => b > 1), blinks);
        Assert.Equal(message, run.Label(InLevelHud.ComboTextName).Text);
        Assert.Equal(0, ship.GemComboPoints);
    }

    [Fact]
    public void A_window_open_during_a_pause_closes_one_second_of_running_time_after_it_opened()
    {
        using var run = ShipRun.Start();
        var ship = run.Ship;
        int target = run.Spawner.score1;
        ship.GemBoomCount = 2;
        run.Ticks(1);
        Assert.Equal(1, ship.GemCountStart);
        run.Ticks(10);

        // With the time scale at zero the ticks bring no running time, so 300 of them must neither
        // close the window nor pay it.
        run.World.Clock.TimeScale = 0f;
        run.Ticks(300);
        Assert.Equal(1, ship.GemCountStart);
        Assert.Equal(target, run.Spawner.score1);
        run.World.Clock.TimeScale = 1f;

        // 0.2 s ran before the pause; the window ends 0.8 s after it (the last tick may land a hair short).
        run.Ticks(38);
        Assert.Equal(1, ship.GemCountStart);
        run.Ticks(3);
        Assert.Equal(0, ship.GemCountStart);
        Assert.Equal(target + 2000, run.Spawner.score1);
    }

    [Fact]
    public void Two_bursts_shot_by_real_bolts_within_a_second_earn_a_combo_and_scatter_shards_that_hurt()
    {
        using var run = ShipRun.Start();
        var world = run.World;
        var t = world.Get<GameTemplates>();
        int target = run.Spawner.score1;
        for (int i = 0; i < 2; i++)
        {
            // The bursts stand 6 apart, and each bolt starts 0.7 below its own burst, so each is
            // shot by its own bolt within the five ticks.
            var burst = world.Instantiate(t.Gems.BurstObject, new Vector3(-3f + 6f * i, 0f, 2f), Quaternion.Identity);
            world.Instantiate(t.Player.Bolt, burst.Position + new Vector3(0f, 0f, -0.7f), Quaternion.Identity);
            run.Ticks(5);
            Assert.True(burst.IsRemoved, "a bolt bursts the object");
        }
        var shards = new List<SceneObject>();
        foreach (var o in world.Objects) if (o.Name == "Burst_Shard" && !o.IsDestroyed) shards.Add(o);
        Assert.NotEmpty(shards);
        // The tag is what makes the shards hurt, since the ship treats a contact with "Enemy" as a
        // hit.
        Assert.All(shards, s => Assert.Equal("Enemy", s.Tag));

        run.Seconds(1.1f);
        Assert.Equal(target + 2000, run.Spawner.score1);
        Assert.Equal(1, run.Spawner.TotalCombos);
    }

    [Fact]
    public void A_gem_drifts_down_turning_and_the_ship_takes_it()
    {
        using var run = ShipRun.Start();
        var world = run.World;
        var gem = world.Instantiate(world.Get<GameTemplates>().Gems.Gem, run.Position + new Vector3(0f, 0f, 2f), Quaternion.Identity);
        var start = gem.Position;
        int gems = run.Ship.GemCounter;
        run.Seconds(0.5f);
        Assert.True(gem.Position.Z < start.Z, "the gem drifts down the field");
        Assert.NotEqual(Quaternion.Identity, gem.Rotation);
        // Being taken shows first as the gem being switched off, so the test waits for that rather
        // than for a fixed time.
        Assert.True(world.StepUntil(() => !gem.ActiveSelf, 200), "the ship takes the gem");
        Assert.Equal(gems + 1, run.Ship.GemCounter);
        Assert.Equal((gems + 1).ToString("D5", CultureInfo.InvariantCulture), run.Label(InLevelHud.GemCounterName).Text);
    }

    public static TheoryData<string> Prizes => new() { "gem", "shield", "health", "power-up", "double gun" };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void What_the_ship_takes_leaves_the_scene(string prize)
    {
        using var run = ShipRun.Start();
        var world = run.World;
        var templates = world.Get<GameTemplates>();
        var template = prize switch
        {
            "gem" => templates.Gems.Gem,
            "shield" => templates.PickUps.Shield,
            "health" => templates.PickUps.Health,
            "power-up" => templates.PickUps.PowerUp,
            _ => templates.PickUps.DoubleGun,
        };
        var taken = world.Instantiate(template, run.Position, Quaternion.Identity);
        Assert.True(world.StepUntil(() => !taken.ActiveSelf, 10), "the ship takes it at once");
        // Removal comes after the switching off, so a few frames must pass before the object is
        // gone from the world.
        world.Frames(3);
        // Switched off is not enough: over a long level the taken prizes would pile up in every list of the world.
        Assert.False(taken.Exists);
        Assert.DoesNotContain(taken, world.Objects);
    }

    /// <summary>Frames of 17.3 ms turn it 2.076 degrees each, so its whole-degree angle meets 359 at the end of the
    /// first turn (frames of exactly 1/60 s step from 358 straight to 0 and never do).</summary>
    private const float OddFrame = 0.0173f;

    [Theory]
    [InlineData(false, 0, 600)]
    [InlineData(true, 30, 600)]
    public void A_turning_pick_up_changes_only_with_Changer_after_its_first_turn(bool changer, int angle, int frames)
    {
        using var level = new Gameplay.QuietLevel();
        var world = level.World;
        var prize = Gameplay.QuietLevel.Marker("Prize");
        var spinner = world.Object("Spinner").With<Done_Rotator_PickUps>(r =>
        {
            r.Changer = changer;
            r.AngleChange = angle;
            r.PickUps = [prize];
        }).Object;
        int changedAt = -1;
        for (int f = 0; f < frames && changedAt < 0; f++)
        {
            world.Step(OddFrame);
            // The frame index counts from 0, so the 173rd frame is 172.
            if (spinner.IsRemoved) changedAt = f;
        }
        if (!changer)
        {
            // 600 frames are about three and a half turns, so the angle passes the 359 mark and
            // the prize still must not appear.
            Assert.Equal(-1, changedAt);
            Assert.Equal(0, spinner.GetComponent<Done_Rotator_PickUps>()!.Routes);
            return;
        }
        // The 359 mark is met in frame 173; the first frame at 30 degrees after it comes 15 frames later.
        Assert.Equal(172 + 15, changedAt);
        Assert.Single(level.All("Prize"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 30)]
    [InlineData(359.4f, 359)]
    [InlineData(359.6f, 0)]
    [InlineData(-90f, 270)]
    [InlineData(2.5f, 2)]
    public void The_turn_angle_is_read_about_z_in_whole_degrees(float degrees, int expected) =>
        Assert.Equal(expected, Done_Rotator_PickUps.WholeDegreesAboutZ(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f)) % 360);

    [Theory]
    [InlineData(0, "keep")]
    [InlineData(25, "25")]
    public void ObjPosition_places_its_objects_under_its_element_and_shows_a_non_zero_amount(int amount, string text)
    {
        using var level = new Gameplay.QuietLevel();
        var world = level.World;
        var canvas = world.Object("ShopCanvas").Canvas().Object;
        var model = world.Object("Model").Active(false).Object;
        var label = world.Object("Price").Parent(canvas).Label("keep").Object.GetComponent<Label>()!;
        world.Object("Slot").Parent(canvas).UiRect(new Vector2(0f, 0f), new Vector2(10f, 10f))
            .With<ObjPosition>(o => { o.obj1 = model; o.obj1ofsetx = 1f; o.TextAmount = label; o.Amount = amount; });
        world.Frames(1);
        Assert.True(model.ActiveSelf);
        // The centre of the screen is the camera's centre on the field.
        Assert.Equal(1f, model.Position.X, 2);
        Assert.Equal(0f, model.Position.Z, 2);
        Assert.Equal(text, label.Text);

        // The component must switch the model on again on a later frame, not just when it starts.
        model.SetActive(false);
        world.Frames(1);
        Assert.True(model.ActiveSelf, "a hidden model is shown again");
    }
}
