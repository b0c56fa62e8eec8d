using System.Diagnostics;
using System.Globalization;

namespace Stardrift.Bench;

/// <summary>
/// A busy level played for hours of game time in one go (its waves never end): the objects, renderers and colliders
/// in play, the managed heap after a full collection and the frame time are printed ten times on the way. All of
/// them must stay flat: whatever the level spawns must leave again.
/// <c>dotnet run -c Release --project bench/Stardrift.Bench -- level-soak [level] [hours of game time]</c>
/// </summary>
public static class LevelSoak
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        double hours = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        long frames = (long)(hours * 3600 * 60);
        using var world = LevelFrameBenchmark.BuildLevel(level);
        Console.WriteLine("game time   objects  active  renderers  colliders  heap MB  us/frame (last tenth)");
        var clock = Stopwatch.StartNew();
        long every = Math.Max(1, frames / 10), last = 0;
        for (long f = 0; f <= frames; f++)
        {
            if (f % every == 0)
            {
                double perFrame = f == 0 ? 0 : clock.Elapsed.TotalMicroseconds / (f - last);
                int active = 0;
                foreach (var o in world.Objects) if (o.ActiveInHierarchy) active++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{TimeSpan.FromSeconds(f / 60.0),-10:h\\:mm\\:ss}  {world.Objects.Count,7}  {active,6}  {world.Rendering.Renderers.Count,9}  {world.Physics.Colliders.Count,9}  {GC.GetTotalMemory(true) / 1048576.0,7:F1}  {perFrame,8:F1}"));
                last = f;
                clock.Restart();
            }
            world.Step(1f / 60f);
        }
        if (world.BehaviourErrors != 0) Console.WriteLine($"{world.BehaviourErrors} behaviour errors");
        return 0;
    }
}
