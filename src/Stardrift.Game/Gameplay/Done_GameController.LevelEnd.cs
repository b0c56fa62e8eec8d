using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Game.Wiring;
using Stardrift.Host.Audio;
using Stardrift.Host.Time;

namespace Stardrift.Game.Gameplay;

/// <summary>The two ends of a level: game over and level complete.</summary>
public sealed partial class Done_GameController
{
    /// <summary>How many times the game was lost in this level.</summary>
    public int GameOverCount { get; private set; }

    public void GameOver()
    {
        GameOverCount++;
        Achive();
        if (GameOverSounds.Length > 0)
        {
            var clip = GameOverSounds[World.Random.Range(0, GameOverSounds.Length)];
            GetComponent<AudioSource>()?.PlayOneShot(clip);
        }
        StartSequence(ExitToMenu());
    }

    /// <summary>Two seconds of game time after the loss, the pause controller on the UI object takes over.</summary>
    public IEnumerator<Wait> ExitToMenu()
    {
        yield return Wait.Seconds(2f);
        if (UI == null || !UI.Exists) UI = World.FindWithTag(Tags.Ui);
        if (UI == null)
        {
            World.Log.Write("Cannot find the 'UI' object: the game-over panel cannot be shown");
            yield break;
        }
        UI.SendMessage("GameOver");
    }

    /// <summary>True once <see cref="LevelComplete"/> has saved the run's progress: what changes later in this level
    /// (a purchase in the store between levels) is saved again at once, or the next level would start without it.</summary>
    public bool ProgressSaved { get; private set; }

    public void LevelComplete()
    {
        Achive();
        SaveProgress();
    }

    /// <summary>
    /// Saves what the next level starts with. The score saved is the one the count-up is heading for: the award of
    /// the boss whose explosion ended the level has only just been added, and the next level must not lose it.
    /// </summary>
    public void SaveProgress()
    {
        ProgressSaved = true;
        var store = World.Get<SettingsStore>();
        store.SetInt(ProgressKeys.Health, LifeInt);
        store.SetFloat(ProgressKeys.Shield, ShieldInt);
        store.SetInt(ProgressKeys.Score, score1);
        store.SetFloat(ProgressKeys.DoubleGun, DoubleGunInt);
        store.SetFloat(ProgressKeys.Trezubec, TrezubecInt);
        store.SetFloat(ProgressKeys.SingleGun, SingleGunInt);
        store.SetInt(ProgressKeys.SmallAsteroidsCount, SmallAsteroidsCount);
        store.Save();
    }

    /// <summary>
    /// Reports to the game services what the run has reached at this level's end: the small-asteroid achievements
    /// of the difficulty, and the first-level one when level 1 was just completed.
    /// </summary>
    public void Achive()
    {
        AchievementReport.Report(World.Platform.GameServices, SmallAsteroidsCount, diff, LevelComp,
            id => Menu.Toast.Of(World)?.Achievement(id));
        var report = AchievementsRequested;
        if (report != null) report(this);
    }

    /// <summary>Raised by <see cref="Achive"/> once the achievements are reported.</summary>
    public event Action<Done_GameController>? AchievementsRequested;
}
