using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Services;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

public sealed class ScoreServerOptionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stardrift-server-option-" + Guid.NewGuid().ToString("N"));

    public ScoreServerOptionTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A world at the title over the test's data folder, its options panel open.</summary>
    private World Options(string language = "English")
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 3, ThrowOnBehaviourError = true, DataDirectory = _folder }, TestWorlds.Content);
        world.Platform.SystemLanguage = language;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(1);
        var ui = world.FindWithTag("UI")!;
        ui.FindChild("Menu" + (language == "Russian" ? 1 : 0))!.SetActive(false);
        ui.FindChild("Options")!.SetActive(true);
        world.Frames(2);
        return world;
    }

    private static TextField Field(World world) => world.FindWithTag("UI")!.FindChild("Options")!.GetComponentInChildren<TextField>()!;

    /// <summary>The note line PanelKit puts right below the text box.</summary>
    private static Label Note(World world)
    {
        var field = Field(world).Object;
        var siblings = field.Parent!.Children;
        int at = 0;
        while (siblings[at] != field) at++;
        return siblings[at + 1].GetComponent<Label>()!;
    }

    /// <summary>Edits the box as a player would: a press on it, the old text removed, the new one typed, then Enter.</summary>
    private static void TypeIn(World world, string text)
    {
        var field = Field(world);
        var ui = UiSystem.For(world);
        var at = field.Object.GetComponent<UiRect>()!.ScreenPoint;
        world.Input.FeedPointer(true, at);
        world.Step();
        world.Input.FeedPointer(false, at);
        world.Step();
        Assert.True(field.IsEditing);
        for (int i = 0; i < field.Shown.Length; i++) world.Input.FeedTextEdit(TextEdit.Backspace);
        world.Input.FeedText(text.AsSpan());
        world.Step();
        world.Input.FeedKey(Key.Enter, true);
        world.Step();
        world.Input.FeedKey(Key.Enter, false);
        world.Step();
        Assert.False(ui.IsTyping);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void An_address_typed_and_committed_is_kept_on_disk_and_shown_by_the_next_start(string language)
    {
        var t = PanelTexts.Variants[language == "Russian" ? 1 : 0];
        using (var world = Options(language))
        {
            Assert.Equal("", Field(world).Text);
            Assert.Equal(t.ScoreServerNone, Field(world).Placeholder);
            Assert.Equal(t.ScoreServerNotes[0], Note(world).Text);
            TypeIn(world, "http://localhost:5080");
            Assert.Equal("http://localhost:5080", world.Storage.GetString(ScoreServerAddress.StoreKey));
            Assert.Equal(t.ScoreServerNotes[1], Note(world).Text);
        }
        // Saved at once, not only at exit: the file holds it.
        Assert.Contains("http://localhost:5080", File.ReadAllText(Path.Combine(_folder, WorldOptions.StoreFileName)));

        using (var next = Options(language))
        {
            Assert.Equal("http://localhost:5080", Field(next).Text);
            TypeIn(next, "");   // emptied: back to the local profile
            Assert.False(next.Storage.HasKey(ScoreServerAddress.StoreKey));
            Assert.Equal(t.ScoreServerNotes[2], Note(next).Text);
        }
        Assert.DoesNotContain("localhost:5080", File.ReadAllText(Path.Combine(_folder, WorldOptions.StoreFileName)));
    }

    [Theory]
    [InlineData("localhost:5080", 3)]
    [InlineData("ftp://localhost", 3)]
    [InlineData("http://pilot:secret@localhost", 4)]
    [InlineData("http://localhost/?q=1", 4)]
    public void An_address_that_cannot_be_used_is_not_kept_and_the_box_shows_the_kept_one_again(string typed, int note)
    {
        using var world = Options();
        TypeIn(world, "https://scores.example.org");
        TypeIn(world, typed);
        Assert.Equal("https://scores.example.org", world.Storage.GetString(ScoreServerAddress.StoreKey));
        Assert.Equal("https://scores.example.org", Field(world).Text);
        Assert.Equal(PanelTexts.Variants[0].ScoreServerNotes[note], Note(world).Text);
    }

    [Fact]
    public void Spaces_and_letters_outside_an_address_cannot_be_typed_and_the_length_is_capped()
    {
        using var world = Options();
        TypeIn(world, "http://local host/сервер");
        Assert.Equal("http://localhost/", world.Storage.GetString(ScoreServerAddress.StoreKey));
        TypeIn(world, "http://localhost/" + new string('a', 400));
        Assert.Equal(ScoreServerAddress.MaxLength, world.Storage.GetString(ScoreServerAddress.StoreKey).Length);
    }

    [Fact]
    public void Escape_leaves_the_kept_address_and_the_options_open_and_a_second_escape_leaves_the_options()
    {
        using var world = Options();
        TypeIn(world, "http://localhost:5080");
        var field = Field(world);
        var at = field.Object.GetComponent<UiRect>()!.ScreenPoint;
        world.Input.FeedPointer(true, at);
        world.Step();
        world.Input.FeedPointer(false, at);
        world.Input.FeedText("/other".AsSpan());
        world.Step();
        Press(world, Key.Escape);
        Assert.Equal("http://localhost:5080", field.Text);
        Assert.Equal("http://localhost:5080", world.Storage.GetString(ScoreServerAddress.StoreKey));
        var options = world.FindWithTag("UI")!.FindChild("Options")!;
        Assert.True(options.ActiveSelf);
        Press(world, Key.Escape);
        Assert.False(options.ActiveSelf);
    }

    [Fact]
    public void The_keys_alone_reach_the_box_edit_it_and_commit_it()
    {
        using var world = Options();
        var field = Field(world);
        var focus = UiSystem.For(world).Focus;
        for (int i = 0; i < 20 && focus.Focused != field; i++) Press(world, Key.Tab);
        Assert.Equal(field, focus.Focused);
        Press(world, Key.Enter);
        Assert.True(field.IsEditing);
        world.Input.FeedText("http://127.0.0.1:5080".AsSpan());
        world.Step();
        Press(world, Key.Enter);
        Assert.Equal("http://127.0.0.1:5080", world.Storage.GetString(ScoreServerAddress.StoreKey));
    }

    [Theory]
    [InlineData("http://wasd.example.org:5080")]   // steering letters typed: they must not steer the focus
    [InlineData("not an address")]                 // refused: the box goes back, the run is the same
    public void A_run_whose_pilot_typed_an_address_at_the_title_before_play_still_verifies(string typed)
    {
        using var world = TestWorlds.Create(seed: 9);
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var ui = world.FindWithTag("UI")!;
        Press(world, Key.Down);     // OPTIONS
        Press(world, Key.Enter);
        var field = Field(world);
        var focus = UiSystem.For(world).Focus;
        for (int i = 0; i < 20 && focus.Focused != field; i++) Press(world, Key.Tab);
        Press(world, Key.Enter);
        Assert.True(field.IsEditing);
        // As the window types: each key goes down as a key and comes in as a character.
        foreach (char c in typed)
        {
            bool isKey = Enum.TryParse<Key>(char.ToUpperInvariant(c).ToString(), out var key) && key is not (Key.None or Key.Count);
            if (isKey) world.Input.FeedKey(key, true);
            world.Input.FeedText(c);
            world.Step();
            if (isKey) world.Input.FeedKey(key, false);
            world.Step();
        }
        Press(world, Key.Enter);
        Press(world, Key.Escape);   // back to the menu, OPTIONS focused
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);
        Press(world, Key.Up);       // PLAY
        Press(world, Key.Enter);
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Input.FeedKey(Key.Left, i / 40 % 2 == 0);
            world.Step(1f / 60f);
        }
        var replay = world.Get<RunRecorder>().Current!;
        Assert.True(world.Scenes.ActiveSceneIndex >= Stardrift.Game.Scenes.LevelScenes.FirstLevel, "the run began");

        var verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Verified, verdict.Message);
    }

    private static void Press(World world, Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step();
        world.Input.FeedKey(key, false);
        world.Step();
    }
}
