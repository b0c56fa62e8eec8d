using Stardrift.Game.Wiring;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// On the debris of a destroyed asteroid or boss: by the drop chance (the difficulty's unless set) it leaves one random
/// pick-up, and it counts the kill by size on the wave spawner for the statistics and achievements.
/// </summary>
public sealed class Litle_Asteroid_Explosion : Behaviour
{
    public const int SmallAsteroid = 1;
    public const int MidAsteroid = 2;
    public const int BigAsteroid = 3;
    public const int Boss = 4;

    public Template[] PickUps = [];
    public float currX;
    public float currZ;

    /// <summary>Drop chance in percent of the draws 1 to 99; 0 takes the wave spawner's difficulty.</summary>
    public int Percent;

    /// <summary>What was destroyed: 1 small, 2 medium, 3 big asteroid, 4 boss; anything else counts nothing.</summary>
    public int ID;

    public Done_GameController? gameController;
    public SceneObject? gameControllerObject;

    protected override void OnStart()
    {
        gameControllerObject = World.FindWithTag(Tags.GameController);
        gameController = gameControllerObject?.GetComponent<Done_GameController>();
        if (gameController == null) World.Log.Write(GameLookup.NoGameController);

        if (Percent == 0 && gameController != null) Percent = gameController.Difficulty;

        int n = World.Random.Range(1, 100);
        if (n <= Percent && PickUps.Length > 0)
        {
            var p = ExplosionDrops.BodyPosition(this);
            currX = p.X;
            currZ = p.Z;
            ExplosionDrops.DropOne(World, PickUps, currX, currZ);
        }

        if (gameController == null) return;
        switch (ID)
        {
            case SmallAsteroid: gameController.SmallAsteroidsCount += 1; break;
            case MidAsteroid: gameController.MidAsteroidsCount += 1; break;
            case BigAsteroid: gameController.BigAsteroidsCount += 1; break;
            case Boss: gameController.BossCount += 1; break;
        }
    }
}
