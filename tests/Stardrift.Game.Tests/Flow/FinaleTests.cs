/*
 * Flies sector 3 for five seconds and sector 4 for three, then loads the finale and compares its
 * card with the run record.
 */
using Stardrift.Game.Progress;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

public class FinaleTests
{
    [Fact]
    public void The_finale_tells_the_sectors_flown_and_the_flight_time_of_the_run()
    {
        using var world = TestWorlds.Create(seed: 3);
        StardriftGame.StartRun(world, 3);
        world.Frames(5 * 60);
        world.Scenes.Load(4);
        world.Frames(3 * 60);
        // The expected values are taken before the finale loads, so they describe the run as it
        // ended.
        var record = world.FindWithTag("Player")!.GetComponent<RunRecord>()!;
        int sectors = record.sectors;
        string time = RunRecord.TimeText(record.seconds);
        Assert.Equal(2, sectors);

        world.Scenes.Load(StardriftGame.FinaleScene);
        world.Frames(2);

        // The card's values, top to bottom: score, sectors, flight time, best combo.
        var card = world.Find("FinaleCard")!;
        var values = new List<string>();
        foreach (var child in card.Children)
            if (child.Name == "Value") values.Add(child.GetComponent<Label>()!.Text);
        // The values are told apart only by their order among the card's children.
        Assert.Equal(4, values.Count);
        Assert.Equal(sectors.ToString(System.Globalization.CultureInfo.InvariantCulture), values[1]);
        Assert.Equal(time, values[2]);
        // Rules out a match between two times that never counted up.
        Assert.NotEqual("0:00", values[2]);
    }
}
