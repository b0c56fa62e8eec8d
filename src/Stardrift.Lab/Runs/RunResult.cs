namespace Stardrift.Lab.Runs;

/// <summary>What happened in one level of a run.</summary>
public sealed class LevelResult
{
    public LevelResult(int level) => Level = level;

    public int Level { get; }
    public bool Cleared { get; set; }
    /// <summary>The run's score when the level ended (cleared or the run lost there).</summary>
    public int Score { get; set; }
    /// <summary>Seconds of game time flown in the level (frozen panels do not count).</summary>
    public double SecondsAlive { get; set; }
    public int Losses { get; set; }
    public int GemsEarned { get; set; }
    public int GemsSpent { get; set; }
    public int Combos { get; set; }
    public int BestCombo { get; set; }
    public int ShotsFired { get; set; }
    public int Kills { get; set; }
    /// <summary>The ship's bolts seen in flight, and those gone before the top of the field: they hit something.</summary>
    public int BoltsFired { get; set; }
    public int BoltsHit { get; set; }
}

/// <summary>A ship loss: where, when, and the kind of hazard nearest the ship as it was lost.</summary>
public sealed record ShipLoss(int Level, double SecondsIntoLevel, string Hazard);

/// <summary>A purchase in the store after a level.</summary>
public sealed record StorePurchase(int Level, string Item, int Price);

/// <summary>Everything the lab records of one run.</summary>
public sealed class RunResult
{
    public RunResult(RunPlan plan) => Plan = plan;

    public RunPlan Plan { get; }
    public List<LevelResult> Levels { get; } = new();
    public List<ShipLoss> Losses { get; } = new();
    public List<StorePurchase> Purchases { get; } = new();
    public int LevelsCleared { get; set; }
    public int FinalScore { get; set; }
    public int ContinuesUsed { get; set; }
    /// <summary>Gems the ship had when the run began.</summary>
    public int StartingGems { get; set; }
    public int GemVideos { get; set; }
    public long Frames { get; set; }
    /// <summary>How the run ended: "finale", "out of continues", "time limit".</summary>
    public string Ending { get; set; } = "";
    /// <summary>The replay's path relative to the lab's folder, or "" when none was written.</summary>
    public string Replay { get; set; } = "";

    public double SecondsAlive => Levels.Sum(l => l.SecondsAlive);
    public int GemsEarned => Levels.Sum(l => l.GemsEarned);
    public int GemsSpent => Purchases.Sum(p => p.Price);
    public int ShotsFired => Levels.Sum(l => l.ShotsFired);
    public int Kills => Levels.Sum(l => l.Kills);
    public int Combos => Levels.Sum(l => l.Combos);
    public int BestCombo => Levels.Count == 0 ? 0 : Levels.Max(l => l.BestCombo);
    public int BoltsFired => Levels.Sum(l => l.BoltsFired);
    public int BoltsHit => Levels.Sum(l => l.BoltsHit);
    /// <summary>The share of the ship's bolts that hit something.</summary>
    public double HitRate => BoltsFired == 0 ? 0 : (double)BoltsHit / BoltsFired;
}
