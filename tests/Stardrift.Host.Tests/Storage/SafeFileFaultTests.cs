/*
 * Drives a KeyValueStore over an in-memory file system whose faults are switched on and off
 * between steps. The constructor saves a score of 7 while no fault is set and keeps the bytes of
 * that file. Each test then opens another store on the same path, sets a fault, and ends by
 * comparing the file with those bytes. What happened is read from the log's recent lines, counted
 * from a mark taken before the step under test.
 */
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Storage;

/// <summary>
/// A disk or a folder that lets the store down: the saved file stays as it was and readable, one line says what
/// happened, and nothing is thrown at the game. The links, modes and the really full device are in the real-folder
/// tests, which a file system in memory cannot stand in for.
/// </summary>
public sealed class SafeFileFaultTests : IDisposable
{
    private const string Folder = "/data";
    private const string StorePath = "/data/store.json";

    private readonly FaultyFileSystem _fs = new();
    private readonly Log _log = new(TextWriter.Null);
    private readonly byte[] _saved;

    public SafeFileFaultTests()
    {
        var store = new KeyValueStore(_log, StorePath, _fs);
        store.SetInt("score", 7);
        store.Save();
        _saved = _fs.Inner.File.ReadAllBytes(StorePath);
    }

    public void Dispose() => _log.Dispose();

    private string[] LinesSince(int count) => [.. _log.Recent.Skip(count)];

    /// <summary>
    /// Clears the fault before looking, so a save after this call reaches a working disk. The
    /// folder must hold the store file alone, which also catches a temporary file left by the
    /// failed save.
    /// </summary>
    private void AssertOldFileIntactAndReadable()
    {
        _fs.Fault = FileFault.None;
        Assert.Equal(_saved, _fs.Inner.File.ReadAllBytes(StorePath));
        Assert.Equal([StorePath], _fs.Inner.Directory.GetFileSystemEntries(Folder));
        Assert.Equal(7, new KeyValueStore(_log, StorePath, _fs).GetInt("score"));
    }

    [Theory]
    [InlineData(FileFault.DiskFull, "No space left on device")]
    [InlineData(FileFault.FlushFails, "Input/output error")]
    [InlineData(FileFault.RenameFails, "Read-only file system")]
    [InlineData(FileFault.FolderUnreadable, "is denied")]
    public void A_save_the_disk_fails_keeps_the_old_file_says_so_once_and_stays_to_be_saved(FileFault fault, string reason)
    {
        var store = new KeyValueStore(_log, StorePath, _fs);
        store.SetInt("score", 8);
        // Taken after the store has loaded, so that only lines from the failing save are counted.
        int before = _log.Recent.Count;

        _fs.Fault = fault;
        store.Save();

        string line = Assert.Single(LinesSince(before));
        Assert.StartsWith("Cannot save the store to " + StorePath, line);
        Assert.Contains(reason, line);
        Assert.True(store.IsDirty, "the change is still to be saved");
        Assert.Equal(8, store.GetInt("score"));
        AssertOldFileIntactAndReadable();

        store.Save();   // the disk is back
        Assert.False(store.IsDirty);
        Assert.Equal(8, new KeyValueStore(_log, StorePath, _fs).GetInt("score"));
    }

    [Theory]
    [InlineData(FileFault.ReadFails, "Input/output error")]
    [InlineData(FileFault.FolderUnreadable, "is denied")]
    public void A_file_the_disk_cannot_read_is_left_where_it_is_and_never_saved_over(FileFault fault, string reason)
    {
        // Taken before the store is built, because the constructor does the reading and logs the
        // failure.
        int before = _log.Recent.Count;
        _fs.Fault = fault;

        var store = new KeyValueStore(_log, StorePath, _fs);

        string line = Assert.Single(LinesSince(before));
        Assert.StartsWith("The store file " + StorePath + " cannot be read", line);
        Assert.Contains(reason, line);
        Assert.Contains("left as it is", line);
        Assert.Equal(0, store.GetInt("score"));

        // The disk works again, yet this store never read the old score, so saving its 1 would
        // wipe out the 7.
        _fs.Fault = FileFault.None;
        store.SetInt("score", 1);
        store.Save();
        // Skips the one line about the failed read.
        Assert.Contains(LinesSince(before + 1), l => l.StartsWith("Store not saved", StringComparison.Ordinal));
        AssertOldFileIntactAndReadable();
    }
}
