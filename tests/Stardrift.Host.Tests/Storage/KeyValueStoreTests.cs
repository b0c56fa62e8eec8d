/*
 * Checks that KeyValueStore keeps typed values in a file and copes with damaged, missing or
 * unwritable ones. Each test works in its own temporary folder, and opening a second store on the
 * same path stands for a restart of the game: what it returns came from the file and not from
 * memory. Changes stay in memory, with IsDirty set, until Save writes them. A file that cannot be
 * read is renamed to a "corrupt" copy, and the store starts empty.
 */
using System.Text;
using FsCheck.Xunit;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stardrift-kv-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public KeyValueStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that is still in use must not fail a test that has otherwise passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, "store.json");

    private KeyValueStore Open() => new(_log, StorePath);

    /// <summary>
    /// Finds the files a store has moved aside. The pattern relies on the store adding ".corrupt-"
    /// and a varying ending to its own file name.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(_dir, "store.json.corrupt-*");

    [Fact]
    public void Values_keep_their_type_across_a_new_store_from_the_same_file()
    {
        var a = Open();
        a.SetInt("lives", -3);
        a.SetInt("max", int.MaxValue);
        a.SetFloat("tenth", 0.1f);
        a.SetFloat("tiny", float.Epsilon);
        a.SetFloat("negzero", -0f);
        a.SetFloat("nan", float.NaN);
        a.SetFloat("inf", float.NegativeInfinity);
        a.SetString("name", "Пилот \"ace\" +/= \n\t ✓");
        a.SetString("empty", "");
        a.SetInt("retyped", 5);
        // Setting a key with another type replaces the old value, so the integer 5 must be gone
        // and GetInt has to return its default further down.
        a.SetString("retyped", "now text");
        Assert.True(a.IsDirty);
        a.Save();
        Assert.False(a.IsDirty);

        var b = Open();
        // Loading fills the store without counting as a change.
        Assert.False(b.IsDirty);
        Assert.Equal(-3, b.GetInt("lives"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        // Comparing bits shows that the text form in the file lost nothing, not even the last
        // digit.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(b.GetFloat("tenth")));
        Assert.Equal(float.Epsilon, b.GetFloat("tiny"));
        // Negative zero equals zero in a plain comparison, so its sign is checked instead.
        Assert.True(float.IsNegative(b.GetFloat("negzero")));
        Assert.True(float.IsNaN(b.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, b.GetFloat("inf"));
        Assert.Equal("Пилот \"ace\" +/= \n\t ✓", b.GetString("name"));
        Assert.True(b.HasKey("empty"));
        // The differing default tells a stored empty string from a missing key.
        Assert.Equal("", b.GetString("empty", "default"));
        Assert.Equal("now text", b.GetString("retyped"));

        // A typed store: the wrong type reads as the caller's default.
        Assert.Equal(7f, b.GetFloat("lives", 7f));
        Assert.Equal("x", b.GetString("lives", "x"));
        Assert.Equal(9, b.GetInt("tenth", 9));
        Assert.Equal(4, b.GetInt("retyped", 4));
        Assert.Equal(8, b.GetInt("missing", 8));
        Assert.False(b.HasKey("missing"));
    }

    [Property(MaxTest = 50)]
    public bool Every_float_comes_back_bit_for_bit(float[] values)
    {
        var a = Open();
        // The cases of a property run share one folder, so keys from an earlier, longer array
        // would otherwise still be in the file.
        a.DeleteAll();
        for (int i = 0; i < values.Length; i++) a.SetFloat("f" + i, values[i]);
        a.SetInt("n", values.Length); // dirty even when the array is empty
        a.Save();

        var b = Open();
        for (int i = 0; i < values.Length; i++)
        {
            // The default makes a lost key show up as a mismatch instead of passing for a zero.
            float back = b.GetFloat("f" + i, 12345f);
            // Any NaN will do for a NaN, as its bits may change on the way. Other values must
            // match exactly, which also tells -0 from 0.
            bool same = float.IsNaN(values[i])
                ? float.IsNaN(back)
                : BitConverter.SingleToInt32Bits(values[i]) == BitConverter.SingleToInt32Bits(back);
            if (!same) return false;
        }
        return b.GetInt("n") == values.Length;
    }

    [Fact]
    public void Deletions_are_saved_too()
    {
        var a = Open();
        a.SetInt("keep", 1);
        a.SetInt("drop", 2);
        a.Save();

        var b = Open();
        // Opened from the file, so this removes a key that was loaded rather than one just set.
        b.DeleteKey("drop");
        Assert.True(b.IsDirty);
        b.Save();
        var c = Open();
        Assert.True(c.HasKey("keep"));
        Assert.False(c.HasKey("drop"));

        c.DeleteAll();
        c.Save();
        Assert.False(Open().HasKey("keep"));
    }

    [Fact]
    public void A_save_cut_off_before_the_rename_leaves_the_old_store_readable()
    {
        var a = Open();
        a.SetInt("Score", 1200);
        a.SetString("pilot", "Vega");
        a.Save();

        // The crash came while the new store was being written: a half file sits next to the intact old one.
        File.WriteAllText(StorePath + ".tmp", "{\"version\": 1, \"ints\": {\"Score\": 99");

        var b = Open();
        // The leftover holds 99 and the real store 1200, so the value shows which of the two was
        // read.
        Assert.Equal(1200, b.GetInt("Score"));
        Assert.Equal("Vega", b.GetString("pilot"));
        // The main file is intact and must not be moved aside on account of the leftover, which is
        // just mentioned in the log.
        Assert.Empty(CorruptCopies());
        Assert.True(_log.Contains(".tmp"));

        // The next save simply replaces the leftover.
        b.SetInt("Score", 1300);
        b.Save();
        // A save writes the .tmp file and renames it over the store, so none remains afterwards.
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(1300, Open().GetInt("Score"));
    }

    /// <summary>
    /// Contents that must be refused as a whole: text that is not JSON, JSON cut short, a root that
    /// is not an object, and sections or values of the wrong type. 99999999999 is a valid number
    /// but exceeds int.MaxValue, which is 2147483647.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "this is not a store",
        "",
        "{\"version\": 1, \"ints\": {\"Score\": 12",   // cut off mid-write
        "{\"version\": 1, \"strings\": {\"a\": \"unterminated",
        "[1, 2, 3]",
        "42",
        "{\"ints\": [1, 2]}",
        "{\"ints\": {\"Score\": \"12\"}}",
        "{\"ints\": {\"Score\": 1.5}}",
        "{\"ints\": {\"Score\": 99999999999}}",
        "{\"floats\": {\"Shield\": true}}",
        "{\"floats\": {\"Shield\": \"three\"}}",
        "{\"strings\": {\"name\": 7}}",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_fresh(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = Open();

        // These are the keys used in the samples. None may survive, so a file that is partly
        // readable is not partly loaded.
        Assert.False(store.HasKey("Score"));
        Assert.False(store.HasKey("Shield"));
        Assert.False(store.HasKey("name"));
        Assert.Equal(0, store.GetInt("Score"));
        Assert.False(File.Exists(StorePath));
        string aside = Assert.Single(CorruptCopies());
        // The file is moved with its content unchanged, so a player's data can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(_log.Contains(StorePath), "the log names the bad file");
        Assert.True(_log.Contains(aside), "the log names where it went");

        // The game goes on: the fresh store saves and loads normally.
        store.SetInt("Score", 5);
        store.Save();
        Assert.Equal(5, Open().GetInt("Score"));
        // Still one copy: the save and the reopening found nothing more to move aside.
        Assert.Single(CorruptCopies());
    }

    [Theory]
    [MemberData(nameof(BadFiles.Kinds), MemberType = typeof(BadFiles))]
    public void A_bad_file_of_any_kind_is_moved_aside_unread_and_the_next_save_is_a_plain_owner_only_file(string kind)
    {
        // A second folder apart from the store's own, handed both to the planting step and to the
        // check that follows.
        using var outside = new TempFolder();
        BadFiles.Plant(kind, StorePath, outside.Path);

        var store = Open();

        Assert.False(store.HasKey("name"));
        BadFiles.AssertSetAside(kind, StorePath, outside.Path, _log);
        store.SetInt("Score", 5);
        store.Save();
        BadFiles.AssertSavedSafely(StorePath);
        Assert.Equal(5, Open().GetInt("Score"));
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first_one_moved_aside()
    {
        File.WriteAllText(StorePath, "first garbage");
        // Opening is enough to move the file aside. The two opens follow closely, so the copies
        // need names that differ even within a short moment.
        _ = Open();
        File.WriteAllText(StorePath, "second garbage");
        _ = Open();

        string[] copies = CorruptCopies();
        Assert.Equal(2, copies.Length);
        // Sorted because the order in which a directory lists its files is not guaranteed.
        var contents = copies.Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        string[] expected = ["first garbage", "second garbage"];
        Assert.Equal(expected, contents);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_complaint()
    {
        var store = Open();
        Assert.False(store.HasKey("anything"));
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_file_written_by_hand_with_a_byte_order_mark_is_read()
    {
        // The true argument makes the encoding write its byte order mark. The text also lacks a
        // version and a strings section, so neither is required for reading.
        File.WriteAllText(StorePath, "{\"ints\": {\"Intro\": 1}, \"floats\": {\"Shield\": 2.5}}", new UTF8Encoding(true));
        var store = Open();
        Assert.Equal(1, store.GetInt("Intro"));
        Assert.Equal(2.5f, store.GetFloat("Shield"));
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_changes_pending()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the store's folder should be");
        // The parent of this path is a file, so the store's folder can neither exist nor be
        // created.
        var store = new KeyValueStore(_log, Path.Combine(blocker, "store.json"));
        store.SetInt("Score", 10);

        store.Save();

        // Save reports the failure through the log instead of throwing. The value stays in memory
        // and the store stays dirty, so a later save can try again.
        Assert.True(store.IsDirty);
        Assert.Equal(10, store.GetInt("Score"));
        Assert.True(_log.Contains("Cannot save the store"));
    }

    [Fact]
    public void A_memory_only_store_works_and_saves_nowhere()
    {
        var store = new KeyValueStore(_log, null);
        store.SetFloat("Shield", 3f);
        store.Save();
        // Without a path there is nothing to write, yet Save still clears the dirty flag.
        Assert.False(store.IsDirty);
        Assert.Equal(3f, store.GetFloat("Shield"));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
