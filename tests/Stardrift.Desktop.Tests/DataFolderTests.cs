/*
 * Checks where the saves go by default, whether a folder can be used, and that it has one lock
 * holder at a time. DefaultFor gets the system, the environment and the home folder passed in, so
 * the rules of every system are tested on any machine; the tests of TryUse and DataFolderLock work
 * on real temporary folders.
 */
using Stardrift.Host.Tests.Support;
using static Stardrift.Desktop.DataFolder;

namespace Stardrift.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// An unset, empty or relative variable falls back to the folder under home, and a trailing
    /// slash is not doubled. The Windows cases expect backslashes on Linux too, so the result must
    /// not depend on the separator of the running system.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "/home/ann/.data", "/home/ann/.data/stardrift")]
    [InlineData(HostSystem.Linux, "/home/ann/.data/", "/home/ann/.data/stardrift")]
    [InlineData(HostSystem.Linux, null, "/home/ann/.local/share/stardrift")]
    [InlineData(HostSystem.Linux, "", "/home/ann/.local/share/stardrift")]
    [InlineData(HostSystem.Linux, "relative/data", "/home/ann/.local/share/stardrift")]   // a relative one is ignored
    [InlineData(HostSystem.Windows, @"C:\Users\Ann\AppData\Local", @"C:\Users\Ann\AppData\Local\Stardrift")]
    [InlineData(HostSystem.Windows, null, @"C:\Users\Ann\AppData\Local\Stardrift")]
    [InlineData(HostSystem.Windows, "Local", @"C:\Users\Ann\AppData\Local\Stardrift")]
    [InlineData(HostSystem.MacOS, "/ignored/on/macos", "/Users/ann/Library/Application Support/Stardrift")]
    public void Each_system_keeps_the_data_where_it_expects_it(HostSystem system, string? variable, string expected)
    {
        string home = system switch
        {
            HostSystem.Windows => @"C:\Users\Ann",
            HostSystem.MacOS => "/Users/ann",
            _ => "/home/ann",
        };
        // Both names give the same value, so a case need not say which one its system reads. On
        // macOS the variable is set as well, which shows that it is ignored.
        string? Env(string name) => name is "XDG_DATA_HOME" or "LOCALAPPDATA" ? variable : null;
        Assert.Equal(expected, DefaultFor(system, Env, home));
    }

    /// <summary>
    /// A relative option is taken from the current directory and made a full path.
    /// </summary>
    [Fact]
    public void The_option_overrides_the_default() =>
        Assert.Equal(Path.GetFullPath("my-saves"), Resolve("my-saves"));

    [Fact]
    public void A_folder_that_cannot_hold_files_is_said_in_a_sentence()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["file"], "");

        Assert.False(TryUse(temp["file"], out string problem));
        Assert.Equal($"the data folder {temp["file"]} cannot be used (it is a file, not a folder)", problem);
        // A folder below a file cannot be created. Only the start of the sentence is compared
        // here, which leaves the reason in brackets open.
        Assert.False(TryUse(Path.Combine(temp["file"], "below"), out problem));
        Assert.StartsWith($"the data folder {Path.Combine(temp["file"], "below")} cannot be used (", problem);

        // A missing folder is created by TryUse itself, and outside Windows with exactly the
        // owner's three rights.
        Assert.True(TryUse(temp["new"], out _));
        Assert.Empty(Directory.GetFileSystemEntries(temp["new"]));   // the probe leaves nothing behind
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(temp["new"]));
    }

    [Fact]
    public void A_folder_without_write_permission_cannot_be_used()
    {
        // The superuser writes anywhere, so there the rights cannot show it.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["ro"]);
        // The folder can still be listed and entered; only writing is denied, so TryUse must
        // notice that in particular.
        File.SetUnixFileMode(temp["ro"], UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.False(TryUse(temp["ro"], out string problem));
        Assert.Contains("cannot be used", problem);
    }

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_let_go()
    {
        using var temp = new TempFolder();
        // A refusal is null and not an exception, and it holds within one process too. Leaving the
        // block disposes the first lock, which has to free the folder for the next.
        using (var first = DataFolderLock.TryTake(temp.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(temp.Path));
        }
        using var again = DataFolderLock.TryTake(temp.Path);
        Assert.NotNull(again);
    }
}
