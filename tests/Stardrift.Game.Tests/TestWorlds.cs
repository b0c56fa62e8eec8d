using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Scenes;
using Stardrift.Host;

namespace Stardrift.Game.Tests;

/// <summary>Headless game worlds for tests: in-memory store, fixed seed, behaviour errors thrown.</summary>
public static class TestWorlds
{
    private static readonly Lazy<GameContent> SharedContent = new(() => new GameContent(new Meshes(), new Clips()));

    public static GameContent Content => SharedContent.Value;

    public static World Create(int seed = 7, bool throwOnError = true) =>
        StardriftGame.CreateWorld(new WorldOptions { Seed = seed, ThrowOnBehaviourError = throwOnError }, SharedContent.Value);

    public static void Frames(this World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(1f / 60f);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public static bool StepUntil(this World world, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Step(1f / 60f);
        }
        return condition();
    }
}
