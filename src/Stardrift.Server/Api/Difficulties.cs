/*
 * Translates between the game's difficulty numbers and the names the boards use in routes and
 * answers.
 */
using Stardrift.Game.Progress;

namespace Stardrift.Server.Api;

/// <summary>The boards' names: one per difficulty, as the game numbers them.</summary>
public static class Difficulties
{
    public static readonly int[] All = [DifficultyLevels.Easy, DifficultyLevels.Normal, DifficultyLevels.Hard];

    public static string Name(int difficulty) => difficulty switch
    {
        DifficultyLevels.Easy => "easy",
        DifficultyLevels.Normal => "normal",
        DifficultyLevels.Hard => "hard",
        _ => "unknown",
    };

    /// <summary>"easy", "normal", "hard" or 1 to 3.</summary>
    public static bool TryParse(string? text, out int difficulty)
    {
        // Null or unknown text falls to 0, which marks failure, so no real difficulty may ever be
        // numbered 0. "HARD" and "3" both give Hard.
        difficulty = text?.ToLowerInvariant() switch
        {
            "easy" or "1" => DifficultyLevels.Easy,
            "normal" or "2" => DifficultyLevels.Normal,
            "hard" or "3" => DifficultyLevels.Hard,
            _ => 0,
        };
        return difficulty != 0;
    }

    /// <summary>
    /// The range test relies on the three numbers being consecutive, with Easy lowest and Hard
    /// highest.
    /// </summary>
    public static bool IsValid(int difficulty) => difficulty is >= DifficultyLevels.Easy and <= DifficultyLevels.Hard;
}
