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

    /// <summary>
    /// Bytes allocated on this thread by <paramref name="frames"/> frames, measured in up to three windows in a row;
    /// the least is returned. A one-off cost of the runtime (a method compiled again, a type loaded) lands in one
    /// window only, while a cost paid in every frame shows in every window.
    /// </summary>
    public static long SteadyAllocation(this World world, int frames = 300)
    {
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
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
