using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class TextFieldTests
{
    private static readonly Vector2 FieldAt = new(360, 800);
    private static readonly Vector2 ButtonAt = new(360, 500);

    /// <summary>A text field above a button (the way back), both on one canvas.</summary>
    private sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly TextField Field;
        public readonly Button Back;
        public readonly List<string> Events = new();

        public Screen(string text = "", int maxLength = 40)
        {
            Field = F.Element("Field", FieldAt, new(500, 70)).TextField(text, maxLength, t => Events.Add("commit " + t))
                .Object.GetComponent<TextField>()!;
            Field.Canceled += () => Events.Add("cancel");
            Back = F.Element("Back", ButtonAt, new(300, 90)).Button(() => Events.Add("back " + Field.Text)).Object.GetComponent<Button>()!;
            Back.IsBack = true;
            F.World.Step();
        }

        public World World => F.World;

        /// <summary>A key pressed for one frame and released in the next.</summary>
        public void Press(Key key)
        {
            World.Input.FeedKey(key, true);
            World.Step();
            World.Input.FeedKey(key, false);
            World.Step();
        }

        /// <summary>
        /// Types a script in one frame: a plain character is typed, and ← → ⇤ ⇥ ⌫ ⌦ are the left, right, home, end,
        /// backspace and delete strokes.
        /// </summary>
        public void Type(string script)
        {
            foreach (char c in script)
            {
                switch (c)
                {
                    case '←': World.Input.FeedTextEdit(TextEdit.Left); break;
                    case '→': World.Input.FeedTextEdit(TextEdit.Right); break;
                    case '⇤': World.Input.FeedTextEdit(TextEdit.Home); break;
                    case '⇥': World.Input.FeedTextEdit(TextEdit.End); break;
                    case '⌫': World.Input.FeedTextEdit(TextEdit.Backspace); break;
                    case '⌦': World.Input.FeedTextEdit(TextEdit.Delete); break;
                    default: World.Input.FeedText(c); break;
                }
            }
            World.Step();
        }

        public void StartEditing()
        {
            F.Tap(FieldAt);
            Assert.True(Field.IsEditing);
        }
    }

    [Theory]
    [InlineData("", "abc", 40, "abc", 3)]
    [InlineData("", "abc←←X", 40, "aXbc", 2)]                  // in at the caret, not at the end
    [InlineData("abc", "⇤X⇥Y", 40, "XabcY", 5)]
    [InlineData("abc", "⌫⌫⌫⌫", 40, "", 0)]                    // a backspace at the start does nothing
    [InlineData("abc", "⇤⌦", 40, "bc", 0)]
    [InlineData("abc", "⌦", 40, "abc", 3)]                     // a delete at the end does nothing
    [InlineData("abc", "→→←", 40, "abc", 2)]                   // the caret stops at the end
    [InlineData("abc", "⇤←←→", 40, "abc", 1)]                  // and at the start
    [InlineData("abc", "←⌫", 40, "ac", 1)]
    [InlineData("abc", "defgh", 5, "abcde", 5)]                // no more than the most it holds
    [InlineData("abcde", "⇤X", 5, "abcde", 0)]                 // full: nothing goes in, not even in the middle
    [InlineData("abcde", "⌫X", 5, "abcdX", 5)]                 // room made is room to type
    [InlineData("", "http://localhost:5080/a-path_1", 40, "http://localhost:5080/a-path_1", 30)]
    [InlineData("", "юникод ✓", 40, "юникод ✓", 8)]
    public void Typing_and_the_editing_strokes_change_the_copy_at_the_caret(string start, string script, int max, string shown, int caret)
    {
        var s = new Screen(start, max);
        s.StartEditing();
        s.Type(script);
        Assert.Equal(shown, s.Field.Shown);
        Assert.Equal(caret, s.Field.Caret);
        Assert.Equal(start, s.Field.Text);   // not the text until committed
    }

    [Fact]
    public void A_long_text_grows_past_the_first_buffer_and_stops_at_the_limit()
    {
        var s = new Screen("", 300);
        s.StartEditing();
        s.Type(new string('x', 200));
        s.Type("⇤" + new string('y', 150));
        Assert.Equal(new string('y', 100) + new string('x', 200), s.Field.Shown);
        Assert.Equal(100, s.Field.Caret);
    }

    [Fact]
    public void Characters_the_field_does_not_allow_are_not_typed_and_control_characters_never_are()
    {
        var s = new Screen();
        s.Field.Allows = char.IsAsciiDigit;
        s.StartEditing();
        s.Type("1a2 3\t\n\u0007");
        Assert.Equal("123", s.Field.Shown);
        s.Field.Allows = null;
        s.Type("\r\u001b\u007f4");
        Assert.Equal("1234", s.Field.Shown);
    }

    [Theory]
    [InlineData(Key.Enter, "new", "commit new")]
    [InlineData(Key.PadSouth, "new", "commit new")]
    [InlineData(Key.Escape, "old", "cancel")]
    [InlineData(Key.PadEast, "old", "cancel")]
    public void Confirm_commits_the_copy_and_back_cancels_it(Key key, string text, string heard)
    {
        var s = new Screen("old");
        s.StartEditing();
        s.Type("⌫⌫⌫new");
        s.Press(key);
        Assert.False(s.Field.IsEditing);
        Assert.Equal(text, s.Field.Text);
        Assert.Equal(text, s.Field.Shown);
        Assert.Equal([heard], s.Events);   // the back key cancelled the edit and pressed no way back
        // A second edit starts again from the text, caret at the end.
        s.StartEditing();
        Assert.Equal(text.Length, s.Field.Caret);
    }

    [Fact]
    public void While_editing_keys_are_typing_the_focus_stays_and_the_back_key_does_not_leave()
    {
        var s = new Screen("ab");
        s.StartEditing();
        Assert.Equal(s.Field, s.F.Ui.Focus.Focused);
        Assert.True(s.F.Ui.IsTyping);
        // Backspace is also the back key, Tab and the arrows move the focus, S steers: none of them do while typing.
        foreach (var key in new[] { Key.Backspace, Key.Tab, Key.Down, Key.S, Key.Space })
            s.Press(key);
        Assert.Equal(s.Field, s.F.Ui.Focus.Focused);
        Assert.Empty(s.Events);
        Assert.Equal(0, s.Back.Clicks);
        s.Press(Key.Enter);
        // Done typing: the keys are commands again.
        s.Press(Key.Down);
        Assert.Equal(s.Back, s.F.Ui.Focus.Focused);
        s.Press(Key.Backspace);
        Assert.Equal(["commit ab", "back ab"], s.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_that_begins_editing_types_nothing(bool byPointer)
    {
        var s = new Screen("ab");
        if (byPointer)
        {
            s.World.Input.FeedPointer(true, s.F.Screen(FieldAt));
        }
        else
        {
            // The window gives Space both as the confirm key and as a typed character.
            Assert.True(s.F.Ui.Focus.Focus(s.Field));
            s.World.Input.FeedKey(Key.Space, true);
        }
        s.World.Input.FeedText("x ".AsSpan());
        s.World.Step();
        s.World.Input.FeedKey(Key.Space, false);
        s.World.Input.FeedPointer(false, s.F.Screen(FieldAt));
        s.World.Step();
        Assert.True(s.Field.IsEditing);
        Assert.Equal("ab", s.Field.Shown);
        s.Type(" c");
        Assert.Equal("ab c", s.Field.Shown);
    }

    [Fact]
    public void A_press_elsewhere_commits_before_the_press_does_its_own_work()
    {
        var s = new Screen("old");
        s.StartEditing();
        s.Type("⌫⌫⌫new");
        s.F.Tap(ButtonAt);
        Assert.False(s.Field.IsEditing);
        Assert.Equal(["commit new", "back new"], s.Events);   // the button's handler saw the committed text
        // A press on nothing at all commits too.
        s.StartEditing();
        s.Type("er");
        s.F.Tap(new(100, 100));
        Assert.Equal("newer", s.Field.Text);
    }

    [Fact]
    public void A_press_on_the_field_being_edited_keeps_editing()
    {
        var s = new Screen("ab");
        s.StartEditing();
        s.Type("c");
        s.F.Tap(FieldAt);
        Assert.True(s.Field.IsEditing);
        Assert.Equal("abc", s.Field.Shown);
        Assert.Empty(s.Events);
    }

    [Fact]
    public void A_field_hidden_while_being_edited_is_left_as_it_was()
    {
        var s = new Screen("old");
        s.StartEditing();
        s.Type("er");
        s.Field.Object.SetActive(false);
        s.World.Step();
        Assert.False(s.Field.IsEditing);
        Assert.False(s.F.Ui.IsTyping);
        Assert.Equal("old", s.Field.Text);
        Assert.Equal(["cancel"], s.Events);
        // The keys work as commands again.
        s.Press(Key.Backspace);
        Assert.Equal(1, s.Back.Clicks);
    }

    [Fact]
    public void One_field_at_a_time_is_edited_pressing_another_commits_the_first()
    {
        var s = new Screen("a");
        var other = s.F.Element("Other", new(360, 1000), new(500, 70)).TextField("b", 10).Object.GetComponent<TextField>()!;
        s.World.Step();
        s.StartEditing();
        s.Type("1");
        s.F.Tap(new(360, 1000));
        Assert.True(other.IsEditing);
        Assert.False(s.Field.IsEditing);
        Assert.Equal("a1", s.Field.Text);
        Assert.Equal(other, s.F.Ui.Editing);
    }

    [Fact]
    public void A_field_that_cannot_be_pressed_neither_edits_nor_takes_the_focus()
    {
        var s = new Screen("ab");
        s.Field.Interactable = false;
        s.F.Tap(FieldAt);
        Assert.False(s.Field.IsEditing);
        Assert.False(s.F.Ui.Focus.Focus(s.Field));
        s.Field.BeginEdit();
        Assert.False(s.Field.IsEditing);
    }

    [Fact]
    public void Setting_the_text_from_code_cuts_it_to_the_limit_and_ends_an_edit_without_an_event()
    {
        var s = new Screen("ab", maxLength: 4);
        s.Field.Text = "abcdefg";
        Assert.Equal("abcd", s.Field.Text);
        s.StartEditing();
        s.Field.Text = "xy";
        Assert.False(s.Field.IsEditing);
        Assert.Equal("xy", s.Field.Shown);
        Assert.Empty(s.Events);
        s.Field.MaxLength = 1;
        Assert.Equal("x", s.Field.Text);
    }

    [Fact]
    public void It_draws_the_copy_with_its_caret_while_editing_and_the_placeholder_when_empty()
    {
        var s = new Screen();
        s.Field.Placeholder = "type here";
        s.World.Step();
        var line = Assert.Single(s.F.Commands(UiDrawKind.EditText));
        Assert.Equal(("type here", -1), (line.Text, line.Caret));
        Assert.Equal(s.Field.PlaceholderColor, line.Color);

        s.StartEditing();
        s.Type("abc←");
        line = Assert.Single(s.F.Commands(UiDrawKind.EditText));
        Assert.Equal(("abc", 2), (line.Text, line.Caret));   // an empty box being edited still shows where typing goes
        Assert.Equal(s.Field.TextColor, line.Color);

        s.Press(Key.Enter);
        line = Assert.Single(s.F.Commands(UiDrawKind.EditText));
        Assert.Equal(("abc", -1), (line.Text, line.Caret));
        // The line keeps inside the box, past its padding.
        var box = s.F.Commands(UiDrawKind.RoundedRect)[0];
        Assert.True(line.Left > box.Left && line.Left + line.Width < box.Left + box.Width);
    }

    [Fact]
    public void An_empty_field_being_edited_draws_its_caret_alone()
    {
        var s = new Screen();
        s.StartEditing();
        var line = Assert.Single(s.F.Commands(UiDrawKind.EditText));
        Assert.Equal(("", 0), (line.Text, line.Caret));
    }
}
