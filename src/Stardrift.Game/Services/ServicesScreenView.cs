using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Services;

/// <summary>
/// The board and award screens, drawn with the game's own panel over everything else: every board (the player's
/// rank and best on each, a board pressed opens it), one board (pilots best first, the player's own rows marked,
/// runs still being verified and runs played slowed down marked too) and the achievements with their state. The
/// game opens a screen when the player asks for it and closes it with CLOSE or the back key; what the screen holds
/// comes from the services (<see cref="IServicesScreens"/>) and is filled in whenever they have something new, so
/// which objects are shown depends on the player's presses alone. Until the services answer, the rows the catalogue
/// knows show with their names and no scores.
/// </summary>
public sealed class ServicesScreenView : Behaviour
{
    /// <summary>Row slots of one board: the top of the board, the player's neighbourhood and runs not ranked yet.</summary>
    public const int BoardRows = 10;

    public static readonly Rgba Stripe = new(1f, 1f, 1f, 0.05f);
    public static readonly Rgba OwnRow = new(0.24f, 0.37f, 0.67f, 0.6f);
    public static readonly Rgba Locked = new(0.59f, 0.64f, 0.76f);
    public static readonly Rgba Mark = new(1f, 0.68f, 0.36f);

    /// <summary>One row of a screen: its background and its texts.</summary>
    public sealed class Row
    {
        public UiImage? back;
        public Button? button;
        public UiImage? mark;
        public Label? markText;
        public Label? rank;
        public Label? name;      // centred in the row when there is no second line
        public Label? nameTop;   // above the second line
        public Label? detail;
        public Label? value;
    }

    public ServicesTexts texts = ServicesTexts.Variants[0];
    public GameServicesCatalogue catalogue = GameServicesCatalogue.Stardrift;

    /// <summary>The dimmed panel that is the screen; shown while a screen is open.</summary>
    public SceneObject? panel;
    public Label? title;
    public Label? subtitle;

    /// <summary>The rows of each kind of screen, each kind under an object of its own.</summary>
    public SceneObject? listGroup;
    public SceneObject? boardGroup;
    public SceneObject? awardGroup;
    public Row[] listRows = [];
    public Row[] boardRows = [];
    public Row[] awardRows = [];

    /// <summary>The card, CLOSE and the room the rows are given: the card is as tall as the rows of the screen open.</summary>
    public UiRect? card;
    public UiRect? closeButton;
    public float rowsHeight;
    public float listHeight;

    private ServicesScreen? _shown;
    private float _cardHeight = -1f;
    private float _cardTop;
    private System.Numerics.Vector2 _closeAt;
    private bool _signInFailed;

    /// <summary>The UI object's board and award screens, or null where there are none.</summary>
    public static ServicesScreenView? Of(World world) => world.FindWithTag(Tags.Ui)?.GetComponentInChildren<ServicesScreenView>();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The kind of screen open (or open last).</summary>
    public ServicesScreenKind Kind { get; private set; }

    /// <summary>The board shown by a one-board screen.</summary>
    public string? BoardId { get; private set; }

    // What the screens show is read from the program's services themselves: it changes texts only, never which
    // objects are shown, so it needs no recording.
    private IServicesScreens? Screens => World.Platform.OutsideGameServices as IServicesScreens;

    /// <summary>Opens a screen of this kind (for one board, that board), with what the services hold for it so far.</summary>
    public void Open(ServicesScreenKind kind, string? boardId = null)
    {
        Kind = kind;
        BoardId = kind == ServicesScreenKind.Leaderboard ? boardId : null;
        _signInFailed = false;
        listGroup?.SetActive(kind == ServicesScreenKind.Leaderboards);
        boardGroup?.SetActive(kind == ServicesScreenKind.Leaderboard);
        awardGroup?.SetActive(kind == ServicesScreenKind.Achievements);
        panel?.SetActive(true);
        FitCard();
        Fill(Matching(Screens?.Screen));
    }

    /// <summary>Opens the screen another UI object had open (the one the last run kept, replaced by the title's).</summary>
    public void TakeOver(ServicesScreenView older)
    {
        ArgumentNullException.ThrowIfNull(older);
        Open(older.Kind, older.BoardId);
        if (older._signInFailed) SignInFailed();
    }

    /// <summary>The sign-in the screen waited for failed: the screen says so and keeps its empty rows.</summary>
    public void SignInFailed()
    {
        if (!IsOpen) return;
        _signInFailed = true;
        Fill(null);
    }

    /// <summary>CLOSE, or the back key: the screen goes and the services stop filling it.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        Screens?.Close();
        _shown = null;
    }

    /// <summary>A board of the all-boards screen was pressed: that board opens.</summary>
    public void PickBoard(int index)
    {
        if (index < 0 || index >= catalogue.Boards.Count) return;
        string id = catalogue.Boards[index].Id;
        Open(ServicesScreenKind.Leaderboard, id);
        World.Platform.GameServices.ShowLeaderboard(id);
    }

    protected override void FrameStep()
    {
        // After a failed sign-in whatever the services still hold is not this player's.
        if (!IsOpen || _signInFailed) return;
        var screen = Matching(Screens?.Screen);
        if (!ReferenceEquals(screen, _shown)) Fill(screen);
    }

    /// <summary>The all-boards screen has three rows: its card ends, with CLOSE, just under them.</summary>
    private void FitCard()
    {
        if (card == null || closeButton == null) return;
        if (_cardHeight < 0f)
        {
            _cardHeight = card.Size.Y;
            _cardTop = card.Position.Y + _cardHeight / 2f;
            _closeAt = closeButton.Position;
        }
        float spare = Kind == ServicesScreenKind.Leaderboards ? MathF.Max(0f, rowsHeight - listHeight) : 0f;
        card.Size = card.Size with { Y = _cardHeight - spare };
        // The card keeps its top where it was: its centre moves down by half of what it lost.
        card.Position = card.Position with { Y = _cardTop - (_cardHeight - spare) / 2f };
        closeButton.Position = _closeAt with { Y = _closeAt.Y + spare };
    }

    /// <summary>The services' screen if it is the one open here, else null.</summary>
    private ServicesScreen? Matching(ServicesScreen? screen) => screen != null && screen.Kind == Kind ? screen : null;

    private void Fill(ServicesScreen? screen)
    {
        _shown = screen;
        string heading = Kind switch
        {
            ServicesScreenKind.Leaderboards => texts.Leaderboards,
            ServicesScreenKind.Achievements => texts.Achievements,
            _ => screen?.Title ?? BoardTitle(BoardId),
        };
        SetTitle(heading);
        if (subtitle != null) Fit(subtitle, _signInFailed ? texts.NotSignedIn : screen?.Subtitle ?? texts.Waiting, 24f, 36);
        switch (Kind)
        {
            case ServicesScreenKind.Leaderboards: FillList(screen); break;
            case ServicesScreenKind.Leaderboard: FillBoard(screen); break;
            default: FillAwards(screen); break;
        }
    }

    private string BoardTitle(string? id)
    {
        var board = catalogue.Board(id);
        return board == null ? texts.Leaderboards : texts.Name(board.Id, board.Title, "").Title.ToUpperInvariant();
    }

    /// <summary>A heading set smaller the longer it is, so that it keeps to the card.</summary>
    private void SetTitle(string text)
    {
        if (title == null) return;
        title.Text = text;
        title.FontSize = text.Length > 14 ? 50f * 14f / text.Length : 50f;
    }

    private void FillList(ServicesScreen? screen)
    {
        for (int i = 0; i < listRows.Length && i < catalogue.Boards.Count; i++)
        {
            var board = catalogue.Boards[i];
            ServicesScreenRow? found = null;
            if (screen != null)
                foreach (var r in screen.Rows)
                    if (r.OpensBoard == board.Id) found = r;
            var row = found ?? new ServicesScreenRow("…", "", "", "", false, board.Id);
            Set(listRows[i], row with { Name = texts.Name(board.Id, board.Title, "").Title }, i);
        }
    }

    private void FillBoard(ServicesScreen? screen)
    {
        int count = screen?.Rows.Count ?? 0;
        for (int i = 0; i < boardRows.Length; i++)
        {
            if (i < count) Set(boardRows[i], screen!.Rows[i], i);
            else Clear(boardRows[i]);
        }
    }

    private void FillAwards(ServicesScreen? screen)
    {
        // One size for every name (and every description), set by the longest, so that the rows read as a list.
        int longestName = 0, longestDetail = 0;
        foreach (var a in catalogue.Achievements)
        {
            var (n, d) = texts.Name(a.Id, a.Title, a.Description);
            longestName = Math.Max(longestName, n.Length);
            longestDetail = Math.Max(longestDetail, d.Length);
        }
        for (int i = 0; i < awardRows.Length && i < catalogue.Achievements.Count; i++)
        {
            var a = catalogue.Achievements[i];
            var (name, description) = texts.Name(a.Id, a.Title, a.Description);
            // The services list the catalogue's awards in its order; until they answer, each stands locked.
            var row = screen != null && i < screen.Rows.Count ? screen.Rows[i] : new ServicesScreenRow("", "", "", "", false, null);
            var r = awardRows[i];
            if (r.name != null)
            {
                Fit(r.name, name, 25f, 22, longestName);
                r.name.Bold = row.Highlight;
                r.name.Color = row.Highlight ? PanelKit.TextColor : Locked;
            }
            if (r.detail != null) Fit(r.detail, description, 18f, 44, longestDetail);
            if (r.value != null)
            {
                Fit(r.value, row.Value, 19f, 12);
                r.value.Color = row.Highlight ? PanelKit.ValueColor : Locked;
            }
            if (r.mark != null)
            {
                r.mark.Shape = row.Highlight ? UiShape.Circle : UiShape.Ring;
                r.mark.Color = row.Highlight ? PanelKit.ValueColor : Locked;
            }
            if (r.markText != null) r.markText.Text = row.Highlight ? "✓" : "";
            if (r.back != null) r.back.Color = row.Highlight ? OwnRow with { A = 0.35f } : i % 2 == 0 ? Stripe : Stripe with { A = 0f };
        }
    }

    private static void Set(Row r, in ServicesScreenRow row, int index)
    {
        bool two = row.Detail.Length > 0;
        var color = row.Highlight ? PanelKit.TitleColor : PanelKit.TextColor;
        if (r.rank != null)
        {
            Fit(r.rank, row.Rank, 28f, 4);
            r.rank.Color = color;
        }
        if (r.name != null)
        {
            Fit(r.name, two ? "" : row.Name, 28f, 18);
            r.name.Color = color;
            r.name.Bold = row.Highlight;
        }
        if (r.nameTop != null)
        {
            Fit(r.nameTop, two ? row.Name : "", 26f, 18);
            r.nameTop.Color = color;
            r.nameTop.Bold = row.Highlight;
        }
        if (r.detail != null)
        {
            // The player's own marks (a slowed run, a refusal) stand out from the row.
            Fit(r.detail, row.Detail, 19f, 26);
            r.detail.Color = row.Highlight ? Mark : PanelKit.DetailColor;
        }
        if (r.value != null) Fit(r.value, row.Value, 28f, 9);
        if (r.back != null) r.back.Color = row.Highlight ? OwnRow : index % 2 == 0 ? Stripe : Stripe with { A = 0f };
    }

    /// <summary>Shows a text at <paramref name="size"/>, set smaller when it runs longer than <paramref name="chars"/>
    /// characters, so that names and numbers of any length keep to their boxes.</summary>
    private static void Fit(Label label, string text, float size, int chars, int length = -1)
    {
        label.Text = text;
        if (length < 0) length = text.Length;
        label.FontSize = length > chars ? size * chars / length : size;
    }

    private static void Clear(Row r)
    {
        if (r.rank != null) r.rank.Text = "";
        if (r.name != null) r.name.Text = "";
        if (r.nameTop != null) r.nameTop.Text = "";
        if (r.detail != null) r.detail.Text = "";
        if (r.value != null) r.value.Text = "";
        if (r.back != null) r.back.Color = Stripe with { A = 0f };
    }
}
