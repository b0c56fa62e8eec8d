namespace Stardrift.Host.Input;

/// <summary>What one keystroke does to a text being typed.</summary>
public enum TextEdit : byte
{
    /// <summary>Puts <see cref="TextStroke.Character"/> in at the caret.</summary>
    Character,

    /// <summary>Removes the character before the caret.</summary>
    Backspace,

    /// <summary>Removes the character after the caret.</summary>
    Delete,

    /// <summary>Moves the caret to the start.</summary>
    Home,

    /// <summary>Moves the caret to the end.</summary>
    End,

    /// <summary>Moves the caret one character back.</summary>
    Left,

    /// <summary>Moves the caret one character on.</summary>
    Right,
}

/// <summary>One keystroke of typing: a character or an edit, with the window's key repeat already applied.</summary>
/// <param name="Edit">What the stroke does.</param>
/// <param name="Character">The character typed, for <see cref="TextEdit.Character"/>.</param>
public readonly record struct TextStroke(TextEdit Edit, char Character = '\0');
