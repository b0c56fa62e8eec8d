/*
 * Checks how a window test gets its private X server: a missing server program ends in a skip, or
 * in a failure when a window is required, and servers started in parallel must land on distinct
 * displays.
 */
using Xunit.Sdk;

namespace Stardrift.Desktop.Tests;

public class VirtualScreenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_test_without_an_x_server_is_skipped_or_fails_when_a_window_is_required(bool required)
    {
        var thrown = Record.Exception(() => VirtualScreen.StartOrSkip("no-such-x-server", required));
        if (required)
        {
            Assert.IsAssignableFrom<XunitException>(thrown);
            Assert.Contains(VirtualScreen.RequireVariable, thrown.Message);
        }
        else
        {
            Assert.IsType<Xunit.SkipException>(thrown);
        }
        Assert.Contains("no-such-x-server is not installed", thrown.Message);
    }

    [SkippableFact]
    public void Servers_started_at_once_take_different_displays()
    {
        var screens = new VirtualScreen[3];
        try
        {
            Parallel.For(0, screens.Length, i => screens[i] = VirtualScreen.StartOrSkip());
            Assert.Equal(screens.Length, screens.Select(s => s.Display).Distinct().Count());
        }
        finally
        {
            // Parallel.For can throw after only some servers have started, so a slot may still be
            // null; the others must be stopped all the same.
            foreach (var s in screens) s?.Dispose();
        }
    }
}
