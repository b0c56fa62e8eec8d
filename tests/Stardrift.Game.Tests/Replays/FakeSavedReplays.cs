using Stardrift.Game.Replays;

namespace Stardrift.Game.Tests.Replays;

/// <summary>Saved replays held in memory, listed in the order given; records what the player asked to play.</summary>
public sealed class FakeSavedReplays(params SavedReplay[] entries) : ISavedReplays
{
    public List<SavedReplay> Played { get; } = [];

    public IReadOnlyList<SavedReplay> List() => entries;

    public void Play(SavedReplay replay) => Played.Add(replay);

    public static SavedReplay Run(string name, long recordedAt, int difficulty, int score, int levels) =>
        new(name, new ReplayHeader { RecordedAtUnixSeconds = recordedAt, Difficulty = difficulty, ClaimedScore = score, LevelsCleared = levels });
}
