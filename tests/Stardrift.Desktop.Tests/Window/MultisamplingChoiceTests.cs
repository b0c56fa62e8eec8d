using Stardrift.Desktop.Window;
using Stardrift.Game.Progress;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;

namespace Stardrift.Desktop.Tests.Window;

/// <summary>
/// The window's smooth edges: <c>--msaa</c> forces them, else the choice the options kept in the store's file (read
/// before the world opens the store), else the renderer decides.
/// </summary>
public sealed class MultisamplingChoiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stardrift-msaa").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string StoreFile => Path.Combine(_dir, Host.WorldOptions.StoreFileName);

    public static TheoryData<string, bool?, bool?> Cases() => new()
    {
        // what the store's file holds, --msaa (true or not given), the window's wish (null: the renderer decides)
        { "no file", null, null },
        { "no choice", null, null },
        { "off", null, false },
        { "on", null, true },
        { "off", true, true },
        { "no file", true, true },
        { "broken", null, null },
        { "not a number", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_flag_wins_over_the_stored_choice_which_wins_over_the_renderer(string file, bool? flag, bool? wish)
    {
        if (file is "no choice" or "off" or "on")
        {
            // Written by the store itself, as the options and the world leave it.
            using var log = new Log();
            var store = new KeyValueStore(log, StoreFile);
            store.SetInt(DisplaySettings.FrameCap, 30);
            if (file != "no choice") store.SetInt(DisplaySettings.Multisampling, file == "on" ? 1 : 0);
            store.Save();
        }
        if (file == "broken") File.WriteAllText(StoreFile, "{\"version\": 1, \"ints\": {\"Multisampling\": 1");
        if (file == "not a number") File.WriteAllText(StoreFile, "{\"version\": 1, \"ints\": {\"Multisampling\": \"yes\"}}");

        Assert.Equal(wish, MultisamplingChoice.Wish(flag, StoreFile));
        // Without a data folder only the flag counts.
        Assert.Equal(flag, MultisamplingChoice.Wish(flag, null));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 17.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Graphics Adapter 7 (DRM 3.57)", true)]
    [InlineData(null, false)]
    public void By_default_a_graphics_card_smooths_edges_and_software_drawing_does_not(string? renderer, bool on) =>
        Assert.Equal(on, MultisamplingChoice.ByRenderer(renderer));
}
