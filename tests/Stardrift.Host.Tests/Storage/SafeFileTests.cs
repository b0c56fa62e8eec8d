/*
 * Runs the atomic writers and the JSON loader of SafeFile on real files in temporary folders. Most
 * tests save a small object with a name through WriteName and read it back with ReadName, so a
 * wrong or half-written file shows up as a wrong name or a parse error. Links and file modes are
 * checked only where the system is not Windows; there those tests return at once and pass.
 */
using System.Text.Json;
using Stardrift.Host.Storage;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Storage;

public class SafeFileTests
{
    private static void WriteName(string path, string name) =>
        SafeFile.WriteJsonAtomically(path, w => { w.WriteStartObject(); w.WriteString("name", name); w.WriteEndObject(); });

    /// <summary>
    /// Throws when the file is not whole JSON or has no name, so each use also checks that the save
    /// is complete.
    /// </summary>
    private static string ReadName(string path) =>
        JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("name").GetString()!;

    [Theory]
    [InlineData("save.json.tmp", false)]    // the name older saves used
    [InlineData("save.json", false)]        // the file itself a link out of the folder
    [InlineData("save.json.tmp", true)]     // the same for raw bytes (replays)
    [InlineData("save.json", true)]
    public void A_planted_link_is_never_written_through(string planted, bool asBytes)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(outside["victim"], "precious");
        // The link is in place before the save, so a writer that opened this path and followed it
        // would change the victim in the other folder.
        File.CreateSymbolicLink(folder[planted], outside["victim"]);

        if (asBytes) SafeFile.WriteBytesAtomically(folder["save.json"], "{\"name\": \"Vega\"}"u8);
        else WriteName(folder["save.json"], "Vega");

        Assert.Equal("precious", File.ReadAllText(outside["victim"]));
        // When save.json itself was the link, this shows that the link was replaced by a regular
        // file and not kept.
        BadFiles.AssertSavedSafely(folder["save.json"]);
        Assert.Equal("Vega", ReadName(folder["save.json"]));
    }

    [Fact]
    public void A_save_keeps_the_mode_of_the_file_it_replaces_and_a_new_folder_is_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "data", "save.json");

        // The data folder does not exist yet, so this save has to create it as well as the file.
        WriteName(path, "one");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder["data"]));
        BadFiles.AssertSavedSafely(path);

        // Group read makes this mode differ from the owner-only one of a new file, so keeping it
        // cannot happen by chance.
        var shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(path, shared);
        WriteName(path, "two");
        Assert.Equal(shared, File.GetUnixFileMode(path));
        Assert.Equal("two", ReadName(path));
    }

    [Fact]
    public void A_save_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        using var folder = new TempFolder();
        WriteName(folder["save.json"], "old");

        Assert.Throws<IOException>(() => SafeFile.WriteJsonAtomically(folder["save.json"], w =>
        {
            w.WriteStartObject();
            w.WriteString("name", "half");
            // Pushes the half object out of the JSON writer's buffer before the failure, so the
            // save breaks after output has begun.
            w.Flush();
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old", ReadName(folder["save.json"]));
        Assert.Equal([folder["save.json"]], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Temporary_files_left_by_interrupted_saves_are_removed_when_the_file_is_read()
    {
        using var folder = new TempFolder();
        using var log = new Host.Logging.Log(TextWriter.Null);
        WriteName(folder["save.json"], "kept");
        File.WriteAllText(folder["save.json.tmp"], "{\"name\": \"ha");
        File.WriteAllText(folder["save.json.0123456789ab.tmp"], "{\"name\": \"ha");
        // Shares the save.json prefix but not the .tmp ending, so a clean-up that matched on the
        // prefix alone would delete it.
        File.WriteAllText(folder["save.json.notes.txt"], "not ours");

        var outcome = SafeFile.LoadJson(folder["save.json"], log, "The test file", "it starts fresh", root => Assert.Equal("kept", root.GetProperty("name").GetString()));

        Assert.Equal(SafeFile.LoadOutcome.Loaded, outcome);
        // The order in which a folder lists its files is not guaranteed, so the names are sorted
        // before they are compared.
        Assert.Equal([folder["save.json"], folder["save.json.notes.txt"]], Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
    }
}
