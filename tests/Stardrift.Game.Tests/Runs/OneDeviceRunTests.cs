using Stardrift.Game.Player;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Runs;

/// <summary>
/// A whole run played with one device and no pointer at all: the keyboard alone, or the pad alone. Every button on
/// the way (the intro, the menu, the pause, the continue after a loss, the statistics, the level-complete panel, the
/// store and its purchases, the finale) is reached by moving the focus and pressed with the confirm key, the way back
/// is the back key, and the hints afterwards name the device that was used. The autopilot flies the ship, so the run
/// is the same every time.
/// </summary>
public class OneDeviceRunTests
{
    /// <summary>The keys of one device.</summary>
    public sealed record Device(string Name, Key Down, Key Right, Key Confirm, Key Pause, Key Switch, InputDevice Reported)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices => new()
    {
        new Device("keyboard", Key.Down, Key.Right, Key.Enter, Key.Escape, Key.Tab, InputDevice.Keyboard),
        new Device("pad", Key.PadDown, Key.PadRight, Key.PadSouth, Key.PadStart, Key.PadRightShoulder, InputDevice.Gamepad),
    };

    private sealed class Walk
    {
        private readonly PlayerDriver _driver;
        private readonly Device _device;

        public Walk(PlayerDriver driver, Device device)
        {
            _driver = driver;
            _device = device;
        }

        private FocusNavigator Focus => UiSystem.For(_driver.World).Focus;

        /// <summary>
        /// Moves the focus to the <paramref name="nth"/> button labelled so (counted from the top) with the device's
        /// down and right keys alone, and presses it with the confirm key; fails when the focus cannot get there.
        /// </summary>
        public void Press(string label, int nth = 0)
        {
            var target = Target(label, nth);
            // Down goes round a column; right moves on to the next column.
            for (int column = 0; column < 4 && Focus.Focused != target; column++)
            {
                for (int step = 0; step < 16 && Focus.Focused != target; step++) _driver.PressKey(_device.Down);
                if (Focus.Focused != target) _driver.PressKey(_device.Right);
            }
            Assert.True(Focus.Focused == target,
                $"the {_device.Name} cannot bring the focus to \"{label}\" (it is on {Focus.FocusedObject?.Name ?? "nothing"})");
            _driver.PressKey(_device.Confirm);
        }

        public bool Shown(string label) => _driver.Pressable(label) != null;

        /// <summary>The label of the focused button, or null.</summary>
        public string? Focused => Focus.FocusedObject?.FindChild("Label")?.GetComponent<Label>()?.Text;

        private Button Target(string label, int nth)
        {
            var pressable = new List<Button>();
            foreach (var b in _driver.ButtonsLabelled(label))
                if (_driver.CanPress(b, out _)) pressable.Add(b);
            pressable.Sort(static (a, b) => b.Object.GetComponent<UiRect>()!.ScreenRect.Y.CompareTo(a.Object.GetComponent<UiRect>()!.ScreenRect.Y));
            Assert.True(nth < pressable.Count, $"only {pressable.Count} buttons \"{label}\" are shown");
            return pressable[nth];
        }
    }

    private static string Panels(World world)
    {
        var shown = new List<string>();
        foreach (var child in world.FindWithTag("UI")!.Children)
            if (child.ActiveInHierarchy && child.GetComponent<Panel>() != null) shown.Add(child.Name);
        return string.Join(", ", shown);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_whole_run_from_the_intro_to_the_finale_and_back_is_played_with_one_device_and_no_pointer(Device device)
    {
        // A seed whose run the autopilot brings through all four sectors within its five continues, on this route.
        using var world = TestWorlds.Create(seed: 10);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartAtTitle(world);
        var driver = new PlayerDriver(world, 30);
        var walk = new Walk(driver, device);
        bool pointerUsed = false;
        driver.EveryFrame = () => pointerUsed |= world.Input.LastDevice == InputDevice.Pointer;

        Assert.True(driver.Until(() => walk.Shown("LET'S FLY"), 5f), "the first start shows the intro");
        walk.Press("LET'S FLY");
        Assert.True(driver.Until(() => walk.Shown("PLAY"), 5f), "the intro leads to the menu");
        walk.Press("PLAY");

        int continues = 0, bought = 0;
        bool gunBought = false;
        for (int level = 1; level <= 4; level++)
        {
            Assert.True(driver.Until(() => world.Scenes.ActiveSceneName == Scenes.LevelScenes.Names[level - 1], 10f), $"sector {level} starts");
            driver.Seconds(3f);
            if (level == 1)
            {
                // The pause key pauses and the confirm key on its focused RESUME goes on.
                driver.PressKey(device.Pause);
                Assert.Equal(0f, world.Clock.TimeScale);
                Assert.Equal("RESUME", walk.Focused);
                walk.Press("RESUME");
                Assert.True(world.Clock.TimeScale > 0f, "RESUME goes on with the sector");
            }
            if (level == 2)
            {
                var weapons = world.FindWithTag("Player")!.GetComponent<Weapons>()!;
                int before = weapons.currentWeapon;
                driver.PressKey(device.Switch);
                Assert.True(weapons.nrWeapons < 2 || weapons.currentWeapon != before, "the switch key changes the weapon");
                for (int i = 0; i < weapons.nrWeapons && weapons.currentWeapon != 0; i++) driver.PressKey(device.Switch);
            }

            string end = level < 4 ? "CONTINUE" : "FLY HOME";
            while (!walk.Shown(end))
            {
                Assert.True(driver.Until(() => walk.Shown(end) || walk.Shown("CONTINUE (WATCH A VIDEO)"), 400f), $"sector {level} ends or the ship is lost; panels shown: {Panels(world)}, continues taken {continues}");
                if (!walk.Shown("CONTINUE (WATCH A VIDEO)")) continue;
                walk.Press("CONTINUE (WATCH A VIDEO)");
                Assert.True(driver.Until(() => world.Clock.TimeScale > 0f && !(world.Platform.Videos is LocalRewardedVideo { IsShowing: true }), 20f),
                    "the continue video plays out and the sector goes on");
                continues++;
            }
            walk.Press(end);
            if (level == 4) break;

            driver.Frames(2);
            walk.Press("STORE");
            driver.Frames(2);
            var ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
            if (!gunBought && ship.GemCounter >= Scenes.Ui.StorePanel.GunPrice)
            {
                walk.Press("BUY", 2);                       // a faster gun
                driver.Frames(2);
                gunBought = true;
                bought++;
            }
            while (ship.GemCounter >= Scenes.Ui.StorePanel.HealthPrice)
            {
                int gems = ship.GemCounter;
                walk.Press("BUY", 1);                       // health
                driver.Frames(2);
                Assert.Equal(gems - Scenes.Ui.StorePanel.HealthPrice, ship.GemCounter);
                bought++;
            }
            walk.Press("BACK");
            driver.Frames(2);
            walk.Press("NEXT SECTOR");
        }

        Assert.True(driver.Until(() => walk.Shown("MAIN MENU"), 5f), "the finale offers the way home");
        Assert.Equal("finale", world.Scenes.ActiveSceneName);
        walk.Press("MAIN MENU");
        // The way back shows the board of the run's difficulty over the menu; it closes by the same keys.
        Assert.True(driver.Until(() => world.FindAllWithTagList("UI").Count == 1 && walk.Shown("CLOSE"), 5f), "the run's board at the title");
        walk.Press("CLOSE");
        Assert.True(driver.Until(() => walk.Shown("PLAY"), 5f), "back at the menu");

        Assert.True(continues > 0 && bought > 0, $"the run took a continue ({continues}) and bought in the store ({bought})");
        Assert.False(pointerUsed, "nothing of the run needed the pointer");
        Assert.Equal(device.Reported, world.Input.LastDevice);
        Assert.Equal(0, world.BehaviourErrors);
    }
}
