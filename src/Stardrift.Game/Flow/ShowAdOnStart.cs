using System.Globalization;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Flow;

/// <summary>
/// A stand-alone video button in the top-left corner: "Show Ad" while a video is ready, "Waiting..." otherwise. A
/// press shows a video whatever the label says; the result is only written to the log, nothing is given.
/// </summary>
public sealed class ShowAdOnStart : Behaviour
{
    private const string Ready = "Show Ad";
    private const string NotReady = "Waiting...";

    private static readonly UiBox ButtonBox = new(10f, 10f, 150f, 50f);

    /// <summary>The placement; empty (or null) is the service's default placement.</summary>
    public string? zoneId = "";

    /// <summary>The reward the log names for a video watched to the end.</summary>
    public int rewardQty = 250;

    private VideoOptions? _options;

    protected override void OnGui()
    {
        if (zoneId == "") zoneId = null;
        var videos = World.Platform.Videos;
        bool ready = videos.IsReady(zoneId);
        if (Gui.For(World).Button(ButtonBox, ready ? Ready : NotReady))
            videos.Show(zoneId, _options ??= new VideoOptions { OnResult = HandleShowResult });
    }

    private void HandleShowResult(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                World.Log.Write("Video failed to show.");
                break;
            case VideoResult.Skipped:
                World.Log.Warning("Video was skipped.");
                break;
            case VideoResult.Finished:
                World.Log.Write("Video completed. User rewarded " + rewardQty.ToString(CultureInfo.InvariantCulture) + " credits.");
                break;
        }
    }
}
