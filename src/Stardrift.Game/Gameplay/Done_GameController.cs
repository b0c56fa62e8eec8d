/*
 * Runs a level's timeline and keeps the run's totals. OnStart reads stored progress, then starts
 * SpawnWaves, a timed sequence that advances between its waits while FrameStep looks up the player
 * and the score label whenever they are missing. Hazards report back through AddScore and the
 * public counters. SpawnWaves finishes by raising BossSpawned; the level itself ends through a
 * call to GameOver or LevelComplete.
 */
using System.Numerics;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// The level's wave spawner and level clock: it loads the run's progress, spawns the waves and the boss, holds
/// the score and the level's counters, and ends the level. One per level scene, on the object tagged "GameController".
/// </summary>
public sealed partial class Done_GameController : Behaviour
{
    public SceneObject? ScoreObject;
    public Template[] hazards = [];
    public Template? Boss;
    public Vector3 spawnValues;
    public int hazardCount;
    public float spawnWait;
    public float spawnWaitDecrease = 0.025f;
    public float minSpawnWait = 0.2f;
    /// <summary>
    /// The spacing the level opened with, kept because SpawnWaves shortens spawnWait as it goes.
    /// </summary>
    public float spawnWaitT;
    public float startWait;
    public float waveWait;
    public float BossWait;
    public int Waves;
    public int WavesCount;
    public Label? scoreText;
    public int SmallAsteroidsCount;
    public int MidAsteroidsCount;
    public int BigAsteroidsCount;
    public int BossCount;
    public int LevelComp;
    public int score;
    public int DiffEasy = 12;
    public int DiffNormal = 8;
    public int DiffHard = 5;
    public int Difficulty;
    public int diff;
    public AudioClip[] GameOverSounds = [];
    public float ShieldInt;
    public int LifeInt;
    public float DoubleGunInt;
    public float TrezubecInt;
    public float SingleGunInt;
    public Done_PlayerController? playerCont;
    public SceneObject? player;
    public SceneObject? UI;
    /// <summary>
    /// The score already earned; score is the shown value that ScoreChange counts up to it.
    /// </summary>
    public int score1;
    public int TotalEnemyCount;
    public int AsteroidsCounter;
    public int EnemyCounter;
    public int ShotsFired;
    public int ShipCollisions;
    public int MaxGemCombo;
    public int TotalCombos;
    public int GemsCollected;
    /// <summary>
    /// 1 while the first drawing of the score still waits for its label, else 0.
    /// </summary>
    public int trig;

    private SettingsStore _store = null!;

    /// <summary>True once the boss has been spawned (the level clock has run out).</summary>
    public bool BossSpawned { get; private set; }

    protected override void OnStart()
    {
        _store = World.Get<SettingsStore>();

        // A stored value other than 1, 2 or 3 leaves Difficulty as configured; diff itself goes on
        // to the achievement report.
        diff = _store.GetInt(ProgressKeys.Difficulty);
        if (diff == 3) Difficulty = DiffHard;
        else if (diff == 2) Difficulty = DiffNormal;
        else if (diff == 1) Difficulty = DiffEasy;

        spawnWaitT = spawnWait;

        LifeInt = _store.GetInt(ProgressKeys.Health);
        SingleGunInt = _store.GetFloat(ProgressKeys.SingleGun);
        DoubleGunInt = _store.GetFloat(ProgressKeys.DoubleGun);
        TrezubecInt = _store.GetFloat(ProgressKeys.Trezubec);
        score = _store.GetInt(ProgressKeys.Score);
        // Both start equal, so the stored score shows at once and no count-up runs until the next
        // award.
        score1 = score;
        SmallAsteroidsCount = _store.GetInt(ProgressKeys.SmallAsteroidsCount);

        UI = World.FindWithTag(Tags.Ui);
        PlayerUpdate();
        if (playerCont != null) playerCont.FireEnabled = true;
        else World.Log.Write(GameLookup.NoPlayerController);

        WavesCount = 0;

        if (ScoreObject == null) trig = 1;
        else UpdateScore();

        StartSequence(SpawnWaves());

        if (World.Scenes.ActiveSceneName == "main") playerCont?.GemsBonus();
    }

    protected override void FrameStep()
    {
        if (playerCont == null || !playerCont.Object.Exists) PlayerUpdate();
        // The lookup comes before the trig check, so a label found in this frame is also drawn in
        // it.
        if (ScoreObject == null) ScoreObjectUpdate();
        if (trig == 1 && ScoreObject != null)
        {
            UpdateScore();
            trig = 0;
        }
    }

    public void PlayerUpdate()
    {
        player = World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
        // An object without the controller counts as no player, so player and playerCont are set
        // or null together.
        if (playerCont == null) player = null;
    }

    /// <summary>The level clock: the opening pause, <see cref="Waves"/> + 1 waves, then the boss.</summary>
    public IEnumerator<Wait> SpawnWaves()
    {
        yield return Wait.Seconds(startWait);
        while (true)
        {
            for (int i = 0; i < hazardCount; i++)
            {
                // With no hazards the waits still run, so the boss arrives on the same schedule.
                if (hazards.Length > 0)
                {
                    var hazard = hazards[World.Random.Range(0, hazards.Length)];
                    var position = new Vector3(World.Random.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
                    // Counted at spawn, whether or not the player later destroys it.
                    TotalEnemyCount++;
                    World.Instantiate(hazard, position, Quaternion.Identity);
                }
                yield return Wait.Seconds(spawnWait);
            }
            yield return Wait.Seconds(waveWait);
            WavesCount++;
            // The limit is tested before the subtraction, so the spacing can end up to one step
            // below it: 0.21 becomes 0.185 with the default step of 0.025.
            if (spawnWait > minSpawnWait) spawnWait -= spawnWaitDecrease;
            // The last wave returns to the opening spacing. With Waves = 3 and a spawnWait of 0.5,
            // the four waves use 0.5, 0.475, 0.45 and 0.5.
            if (WavesCount == Waves) spawnWait = spawnWaitT;
            if (WavesCount > Waves) break;
        }

        yield return Wait.Seconds(BossWait);
        var bossPosition = new Vector3(World.Random.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
        if (Boss != null)
        {
            TotalEnemyCount++;
            World.Instantiate(Boss, bossPosition, Quaternion.Identity);
        }
        else
        {
            World.Log.Write("The level has no boss to spawn");
        }
        // Set even when there is no boss template, so it marks the end of the spawning clock.
        BossSpawned = true;
    }
}
