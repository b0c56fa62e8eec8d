namespace Stardrift.Game.Services;

/// <summary>Which of the services' screens is open.</summary>
public enum ServicesScreenKind
{
    /// <summary>Every board, with the player's rank and best on each.</summary>
    Leaderboards,

    /// <summary>One board: the rival pilots and the player, best first.</summary>
    Leaderboard,

    Achievements,
}

/// <summary>
/// One line of a services screen, its texts made once when the screen opens: rank (or empty), name, score or
/// status, an optional second line, whether it is the player's own row or an unlocked achievement, and the board a
/// click on it opens (rows of the all-boards screen only).
/// </summary>
public readonly record struct ServicesScreenRow(string Rank, string Name, string Value, string Detail, bool Highlight, string? OpensBoard);

/// <summary>What the services have to show on one of their screens, as it stands now: a new one replaces it when
/// an answer comes.</summary>
public sealed class ServicesScreen
{
    public ServicesScreen(ServicesScreenKind kind, string title, string subtitle, IReadOnlyList<ServicesScreenRow> rows)
    {
        Kind = kind;
        Title = title;
        Subtitle = subtitle;
        Rows = rows;
    }

    public ServicesScreenKind Kind { get; }
    public string Title { get; }
    public string Subtitle { get; }
    public IReadOnlyList<ServicesScreenRow> Rows { get; }
}

/// <summary>
/// Game services that fill the game's board and award screens: what the screen the game asked for last holds now.
/// The game draws the screens itself, with its own buttons; it asks for one with the services' show calls and
/// says when the player closed it.
/// </summary>
public interface IServicesScreens
{
    /// <summary>What the screen asked for last shows, or null when there is nothing (yet) to show.</summary>
    ServicesScreen? Screen { get; }

    /// <summary>The player closed the screen: answers still on their way for it are dropped.</summary>
    void Close();
}
