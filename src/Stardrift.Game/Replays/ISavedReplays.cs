namespace Stardrift.Game.Replays;

/// <summary>A saved replay as the menu lists it: the program's name for it and its header, or null when the file
/// could not be read.</summary>
public sealed record SavedReplay(string Name, ReplayHeader? Header);

/// <summary>
/// The replays the program has saved, seen from the game: the game never reads files itself, so the program
/// lists them and plays the one the player picks. A world without it (tests, headless checks) lists nothing.
/// </summary>
public interface ISavedReplays
{
    /// <summary>Every saved replay, newest first; unreadable files last.</summary>
    IReadOnlyList<SavedReplay> List();

    /// <summary>The player picked a replay: the program plays it back after this frame.</summary>
    void Play(SavedReplay replay);
}
