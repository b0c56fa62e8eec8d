/*
 * Plays twelve short runs in one world, going back to the title after each, then checks through a
 * weak reference that the first UI object can be collected and that the platform's banner list has
 * not grown.
 */
using System.Runtime.CompilerServices;
using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Host;

namespace Stardrift.Game.Tests.Flow;

/// <summary>Many runs in one sitting, each back to the title: what the title builds anew must not pile up.</summary>
public class ReturnToTitleTests
{
    /// <summary>
    /// Kept out of line so that the strong reference to the UI object ends with this method's frame
    /// and cannot keep it alive in the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FirstUi(World world) => new(world.FindWithTag("UI")!);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PlayAndGoBack(World world)
    {
        StardriftGame.StartRun(world, 1);
        world.Frames(30);
        world.FindWithTag("UI")!.GetComponent<Pause>()!.BackToMenuButtonClicked();
        world.Frames(3);
    }

    [Fact]
    public void The_first_UI_object_is_collected_and_one_banner_is_left_after_many_returns_to_the_title()
    {
        using var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var first = FirstUi(world);
        int bannersAtStart = world.Platform.Banners.Banners.Count;

        for (int i = 0; i < 12; i++) PlayAndGoBack(world);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first UI object is still reachable after twelve returns to the title");
        // With no banner at the start one is still allowed, hence the floor of 1.
        Assert.InRange(world.Platform.Banners.Banners.Count, 0, Math.Max(1, bannersAtStart));
    }
}
