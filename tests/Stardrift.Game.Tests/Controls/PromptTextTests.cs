/*
 * Checks that on-screen hints name the keys of the device last used, in English and Russian and
 * after a rebinding. Each test brings up a screen, feeds a key and reads the text back: the rock
 * field's hint line from its Label, the other two from the texts in the UI draw list. The fed key
 * counts mainly for its device, keyboard or pad, as that decides which key names appear.
 */
using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

/// <summary>Hints name the player's keys on the device last used, and follow a switch of device or a new binding.</summary>
public class PromptTextTests
{
    private static void Press(World world, Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step();
        world.Input.FeedKey(key, false);
        world.Step();
    }

    private static string Hint(World world) => world.Find("KeysHint")!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_rock_fields_hint_line_follows_the_device_and_the_bindings()
    {
        using var world = TestWorlds.Create();
        world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        world.Frames(2);
        // No key has been fed yet, so the keyboard's names are the starting point.
        Assert.Equal("LEFT / RIGHT turn    UP thrust    SPACE fire", Hint(world));

        Press(world, Key.PadWest);
        Assert.Equal("D-PAD LEFT / D-PAD RIGHT turn    (A) thrust    (X) fire", Hint(world));

        world.Input.Bindings.Bind(PlayerBindings.Fire, Key.F, out _);
        // The pad was used last, so the new F can only show after a keyboard key. Q serves for
        // this because the hint names no action on it.
        Press(world, Key.Q);
        Assert.Equal("LEFT / RIGHT turn    UP thrust    F fire", Hint(world));
    }

    [Theory]
    [InlineData(0, Key.Q, "Arrows or WASD steer the ship.\nDrag with the mouse to follow it.\nTAB switches weapons.\nESC pauses the game.")]
    [InlineData(0, Key.PadWest, "Arrows or STICK / D-PAD steer the ship.\nDrag with the mouse to follow it.\nRB switches weapons.\nSTART pauses the game.")]
    [InlineData(1, Key.Q, "Стрелки или WASD ведут корабль.\nТяни мышью, чтобы вести его.\nTAB меняет оружие.\nESC ставит игру на паузу.")]
    public void The_how_to_play_page_names_the_keys_of_the_device_in_use(int language, Key used, string text)
    {
        using var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(1);
        var ui = world.FindWithTag("UI")!;
        // Swaps the pages by hand instead of walking through the menu. Info0 holds the English
        // text and Info1 the Russian.
        ui.FindChild("Menu0")!.SetActive(false);
        var info = ui.FindChild("Info" + language)!;
        info.SetActive(true);
        world.Frames(1);
        world.Input.FeedKey(used, true);
        world.Step();
        // Compares whole entries, so the page must be drawn as one text with exactly these line
        // breaks.
        Assert.Contains(text, UiSystem.For(world).DrawList.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text));
    }

    [Theory]
    [InlineData("English", Key.Q, "Game Over, press ENTER to restart!")]
    [InlineData("English", Key.PadWest, "Game Over, press (A) to restart!")]
    [InlineData("Russian", Key.Q, "Игра окончена, ENTER — заново!")]
    [InlineData("Russian", Key.PadWest, "Игра окончена, (A) — заново!")]
    public void The_rock_fields_game_over_line_names_the_restart_key_of_the_device_in_use(string language, Key used, string line)
    {
        using var world = TestWorlds.Create();
        // Set before the scene loads, so that the language is known when its texts are made.
        world.Platform.SystemLanguage = language;
        world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        world.Frames(2);
        world.Find(Game.AsteroidField.LevelManager.ObjectName)!.GetComponent<Game.AsteroidField.LevelManager>()!.gameOver = true;
        // Neither Q nor PadWest is the restart key named in the line (ENTER or A), so the game
        // stays over while the text is read.
        Press(world, used);
        var texts = UiSystem.For(world).DrawList.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(line, texts);
        // No drawn text may keep the brace of an unfilled placeholder, or say Return where the
        // line should say ENTER.
        Assert.DoesNotContain(texts, t => t.Contains('{', StringComparison.Ordinal) || t.Contains("Return", StringComparison.Ordinal));
    }
}
