using System.Globalization;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// The replays list's rows: when the panel shows, the program's saved replays are read (newest first) and a page of
/// them fills the rows, each with its date, difficulty, score and levels cleared; a row opens its replay. An
/// unreadable file gets a row that says so and opens nothing. When the panel hides, the rows go back to hidden.
/// </summary>
public sealed class ReplayList : Behaviour
{
    public PanelTexts texts = PanelTexts.Variants[0];
    public SceneObject[] rows = [];
    public Label[] rowLabels = [];
    public SceneObject? more;
    public SceneObject? empty;

    private IReadOnlyList<SavedReplay> _entries = [];
    private int _page;

    /// <summary>The replays listed since the panel last showed.</summary>
    public IReadOnlyList<SavedReplay> Entries => _entries;

    protected override void OnEnable()
    {
        var listed = World.TryGet<ISavedReplays>()?.List() ?? [];
        // What the program lists is outside input: the run's recording keeps it, and a replay lists it again.
        World.TryGet<RunRecorder>()?.NoteListing(listed);
        _entries = listed.Count > ReplayFile.MaxListed ? listed.Take(ReplayFile.MaxListed).ToArray() : listed;
        _page = 0;
        Fill();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < rows.Length; i++) rows[i].SetActive(false);
        more?.SetActive(false);
        empty?.SetActive(false);
    }

    /// <summary>The next page of rows, back to the first after the last.</summary>
    public void NextPage()
    {
        _page = (_page + 1) * rows.Length < _entries.Count ? _page + 1 : 0;
        Fill();
    }

    /// <summary>A row was pressed: its replay plays, unless its file could not be read.</summary>
    public void Pick(int row)
    {
        int index = _page * rows.Length + row;
        if (index >= _entries.Count || _entries[index].Header == null) return;
        World.TryGet<ISavedReplays>()?.Play(_entries[index]);
    }

    private void Fill()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int index = _page * rows.Length + i;
            bool shown = index < _entries.Count;
            rows[i].SetActive(shown);
            if (!shown) continue;
            rowLabels[i].Text = RowText(texts, _entries[index]);
            var button = rows[i].GetComponent<Button>();
            if (button != null) button.Interactable = _entries[index].Header != null;
        }
        more?.SetActive(_entries.Count > rows.Length);
        empty?.SetActive(_entries.Count == 0);
    }

    /// <summary>A long file name keeps its end (the date, difficulty and score are there), after an ellipsis.</summary>
    private static string Shortened(string name) => name.Length <= NameShown ? name : "…" + name[^(NameShown - 1)..];

    private const int NameShown = 28;

    /// <summary>A row's two lines: the date and time (UTC), then difficulty, score and levels cleared.</summary>
    public static string RowText(PanelTexts t, SavedReplay entry)
    {
        var h = entry.Header;
        if (h == null) return string.Format(CultureInfo.InvariantCulture, t.ReplayUnreadable, Shortened(entry.Name));
        string date = DateTimeOffset.FromUnixTimeSeconds(h.RecordedAtUnixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        string difficulty = h.Difficulty >= 1 && h.Difficulty <= t.DifficultyNames.Length ? t.DifficultyNames[h.Difficulty - 1] : "-";
        return string.Format(CultureInfo.InvariantCulture, t.ReplayRow, date, difficulty, h.ClaimedScore.ToString("N0", CultureInfo.InvariantCulture), h.LevelsCleared);
    }
}
