/*
 * Checks which services GameServicesChoice picks at a start and which server address it leaves in
 * the store. A case writes the address through one World, closes it and opens a second on the same
 * folder, as a restart would, before Create decides from the store and the options.
 */
using Stardrift.Desktop.CommandLine;
using Stardrift.Desktop.Platform;
using Stardrift.Game.Services;
using Stardrift.Host;

namespace Stardrift.Desktop.Tests.Platform;

/// <summary>Which services a start uses: the address the options kept in the store, unless the command line says otherwise.</summary>
public sealed class GameServicesChoiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stardrift-choice-" + Guid.NewGuid().ToString("N"));

    public GameServicesChoiceTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null in the fourth column means the local services. The address in use gains a trailing
    /// slash when it is parsed, while the stored text stays as it was written. An address on the
    /// command line replaces the stored one, but going offline leaves it alone.
    /// </summary>
    [Theory]
    [InlineData("http://scores.test:5080", null, false, "http://scores.test:5080/", "http://scores.test:5080")]   // kept by the options
    [InlineData("", null, false, null, "")]
    [InlineData("http://scores.test:5080", "http://other.test/", false, "http://other.test/", "http://other.test/")]
    [InlineData("http://scores.test:5080", DesktopOptions.LocalServices, false, null, "")]                        // "local" forgets it
    [InlineData("http://scores.test:5080", null, true, null, "http://scores.test:5080")]                          // offline: kept, not used
    [InlineData("not an address", null, false, null, "not an address")]                                             // unusable: the local profile
    public void A_start_uses_the_kept_address_unless_the_command_line_says_otherwise(string stored, string? services, bool offline,
        string? used, string keptAfter)
    {
        using (var world = new World(new WorldOptions { DataDirectory = _dir }))
        {
            // An empty value is not written at all, so that case starts from a store without the
            // key and still expects an empty string back.
            if (stored.Length > 0) world.Storage.SetString(ScoreServerAddress.StoreKey, stored);
            world.Storage.Save();
        }
        using var next = new World(new WorldOptions { DataDirectory = _dir });
        var chosen = GameServicesChoice.Create(next, new DesktopOptions { Services = services, Offline = offline }, () => null);
        try
        {
            // The cast gives null for any other type, so a null here only rules out the server;
            // the next line asks for the local services by type.
            Assert.Equal(used, (chosen as ServerGameServices)?.Address);
            Assert.Equal(used == null, chosen is LocalGameServices);
            Assert.Equal(keptAfter, next.Storage.GetString(ScoreServerAddress.StoreKey));
        }
        finally
        {
            (chosen as IDisposable)?.Dispose();
        }
    }
}
