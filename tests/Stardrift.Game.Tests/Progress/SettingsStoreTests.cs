/*
 * Checks the settings store, which keeps key names and values enciphered in a JSON file, and the
 * loading of the password and salt it uses. Each test writes through _store, looks at the stored
 * form through _raw, and calls Relaunch to see what really reached the file. The expected cipher
 * texts are built separately from the crypto primitives, so that the store is not tested against
 * itself. Further tests cover undecodable values, the run reset that prepares a new game, and the
 * choice between environment, file and built-in configuration.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FsCheck.Xunit;
using Stardrift.Game.Progress;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Game.Tests.Progress;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and store file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stardrift-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly SettingsStoreConfig _config = SettingsStoreConfig.Default;
    /// <summary>
    /// Not readonly, because Relaunch replaces both this and the store built on it.
    /// </summary>
    private KeyValueStore _raw;
    private SettingsStore _store;

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _raw = new KeyValueStore(_log, StorePath);
        _store = new SettingsStore(_raw, _log, _config);
    }

    /// <summary>
    /// The log is closed before its folder is deleted. A folder that can't be removed because of an
    /// IOException is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, "store.json");

    /// <summary>Opens the store again from its file, as the next launch of the game would.</summary>
    private void Relaunch()
    {
        // The new objects share only the file, the log and the configuration with the old ones, so
        // a write that was not saved is lost here.
        _raw = new KeyValueStore(_log, StorePath);
        _store = new SettingsStore(_raw, _log, _config);
    }

    /// <summary>
    /// Derives the 8 bytes of a DES key with PBKDF2, SHA-1 and 555 rounds. The salt goes into it,
    /// so a text with another salt needs another key. These numbers are part of the stored form:
    /// changing one makes existing files unreadable.
    /// </summary>
    private static byte[] KeyFor(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 555, HashAlgorithmName.SHA1, 8);

    /// <summary>Enciphers a text the long way, straight from the crypto primitives.</summary>
    private static string EncodeByHand(string text, string password, string saltText)
    {
        byte[] salt = Encoding.UTF8.GetBytes(saltText);
#pragma warning disable CA5351 // the stored form under test is DES
        using var des = DES.Create();
#pragma warning restore CA5351
        des.Key = KeyFor(password, salt);
        // The first 8 of the 12 salt bytes serve again as the initialisation vector, since a DES
        // block is 8 bytes long.
        byte[] cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(text), salt.AsSpan(0, 8), PaddingMode.PKCS7);
        // The whole salt goes in front of the cipher text, so that a reader can derive the key
        // from the text itself.
        return Convert.ToBase64String(salt.Concat(cipher).ToArray());
    }

    private static string DecodeByHand(string stored, string password)
    {
        byte[] all = Convert.FromBase64String(stored);
        // The salt is taken from the text and not from the configuration; what follows the first
        // 12 bytes is cipher text.
        byte[] salt = all[..12];
#pragma warning disable CA5351 // the stored form under test is DES
        using var des = DES.Create();
#pragma warning restore CA5351
        des.Key = KeyFor(password, salt);
        return Encoding.UTF8.GetString(des.DecryptCbc(all.AsSpan(12), salt.AsSpan(0, 8), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Builds a culture with a decimal comma. The clone makes it writable, which matters for the
    /// read-only invariant culture used when the machine doesn't know the name. Under these
    /// separators 1.1 is written as "1,1", and "1.1" is read as 11.
    /// </summary>
    private static CultureInfo CommaCulture(string name)
    {
        CultureInfo culture;
        try { culture = (CultureInfo)new CultureInfo(name).Clone(); }
        catch (CultureNotFoundException) { culture = (CultureInfo)CultureInfo.InvariantCulture.Clone(); }
        // Whatever the machine's locale data says, these are the separators that break an invariant parse.
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    private bool Warned(string fragment) => _log.Contains(fragment);

    // ---- stored form ----

    [Fact]
    public void Key_names_and_values_are_stored_in_the_agreed_enciphered_form()
    {
        _store.SetInt(ProgressKeys.Health, 3);

        string storedKey = _store.Encode(ProgressKeys.Health);
        // Encoding the same name twice must give the same text, because a value is looked up by
        // its enciphered key.
        Assert.Equal(storedKey, _store.Encode(ProgressKeys.Health));
        // 12 bytes fill exactly 16 Base64 characters with no padding, so the encoded salt is a
        // clean prefix of the whole text.
        Assert.StartsWith(Convert.ToBase64String(Encoding.UTF8.GetBytes(_config.Salt)), storedKey, StringComparison.Ordinal);
        Assert.Equal(EncodeByHand("Health", _config.Password, _config.Salt), storedKey);
        Assert.False(_raw.HasKey(ProgressKeys.Health), "the key name never appears in clear");

        Assert.True(_raw.HasKey(storedKey));
        string storedValue = _raw.GetString(storedKey);
        Assert.Equal("3", DecodeByHand(storedValue, _config.Password));
        Assert.Equal("Health", DecodeByHand(storedKey, _config.Password));
        Assert.Equal(12 + 8, Convert.FromBase64String(storedValue).Length); // salt, then one DES block
    }

    [Fact]
    public void A_value_written_with_another_salt_is_read_with_the_key_of_that_salt()
    {
        string foreign = EncodeByHand("42", _config.Password, "Zz9Yy8Xx7Ww6");
        Assert.Equal("42", _store.Decode(foreign));
        // ... and the store's own salt is still used for its own texts afterwards.
        Assert.Equal("17", _store.Decode(EncodeByHand("17", _config.Password, _config.Salt)));
        // Decoded again after a text with the store's own salt, so a key left over from the
        // previous call would show up here.
        Assert.Equal("42", _store.Decode(foreign));
        Assert.False(Warned("Decrypt Exception"));
    }

    [Fact]
    public void Values_and_the_plain_flag_survive_a_relaunch()
    {
        _store.SetInt(ProgressKeys.Score, 123456);
        _store.SetInt(ProgressKeys.Health, -2);
        _store.SetFloat(ProgressKeys.Shield, 2.75f);
        _store.SetPlainInt(ProgressKeys.Intro, 1);
        _store.Save();

        Relaunch();

        Assert.Equal(123456, _store.GetInt(ProgressKeys.Score));
        Assert.Equal(-2, _store.GetInt(ProgressKeys.Health));
        Assert.Equal(2.75f, _store.GetFloat(ProgressKeys.Shield));
        Assert.Equal(1, _store.GetPlainInt(ProgressKeys.Intro));
        // A plain setting lies under its bare name, and no enciphered copy of it exists.
        Assert.Equal(1, _raw.GetInt("Intro"));
        Assert.False(_raw.HasKey(_store.Encode(ProgressKeys.Intro)));
    }

    [Fact]
    public void Writes_are_visible_at_once_but_durable_only_after_save()
    {
        _store.SetInt(ProgressKeys.Difficulty, 3);
        Assert.Equal(3, _store.GetInt(ProgressKeys.Difficulty));

        // There is deliberately no Save before this relaunch, so the value must be gone and read
        // as 0.
        Relaunch();
        Assert.Equal(0, _store.GetInt(ProgressKeys.Difficulty));
    }

    // ---- floats ----

    [Theory]
    [InlineData("de-DE", 1.1f, "1.1", 1.1f)]
    [InlineData("ru-RU", 1.1f, "1.1", 1.1f)]
    [InlineData("de-DE", 3.0f, "3", 3.0f)]
    [InlineData("ru-RU", -0.25f, "-0.25", -0.25f)]
    [InlineData("de-DE", 1.23456789f, "1.234568", 1.234568f)]
    [InlineData("ru-RU", 9876.54321f, "9876.543", 9876.543f)]
    [InlineData("de-DE", 123456789f, "1.234568E+08", 123456800f)]
    [InlineData("ru-RU", 0.000012345678f, "1.234568E-05", 0.00001234568f)]
    public void Floats_keep_seven_significant_digits_whatever_the_device_number_format(
        string culture, float written, string storedText, float read)
    {
        // The culture belongs to the running thread, so it is kept here and put back in both
        // finally blocks; otherwise it could leak into other tests.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaCulture(culture);
            // Written under the comma culture with seven significant digits: 1.23456789 becomes
            // "1.234568", and 123456789 becomes "1.234568E+08", which reads back as 123456800.
            _store.SetFloat(ProgressKeys.SingleGun, written);
            _store.Save();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        // Reading under another culture than the writing shows that neither side depends on the
        // device.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Relaunch();
            // The decoded text is checked as well as the number, so an error in writing can't be
            // hidden by a matching one in reading.
            Assert.Equal(storedText, _store.Decode(_raw.GetString(_store.Encode(ProgressKeys.SingleGun))));
            Assert.Equal(read, _store.GetFloat(ProgressKeys.SingleGun));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // ---- failure paths ----

    [Theory]
    [InlineData("5", 5)]
    [InlineData("-7", -7)]
    [InlineData("1234", 1234)]        // valid Base64, but too short to hold the salt
    [InlineData("abc", 0)]            // not a number either: 0, and only the decode is reported
    public void A_plain_decimal_value_stored_raw_reads_back_through_the_failure_path(string raw, int expected)
    {
        // Only the value is raw; its key must be enciphered or the store would not find it.
        // Decoding fails, is logged and hands back the text itself, which is then parsed. "1234"
        // decodes to just 3 bytes, fewer than the 12 of the salt.
        _raw.SetString(_store.Encode(ProgressKeys.Health), raw);

        Assert.Equal(expected, _store.GetInt(ProgressKeys.Health));
        Assert.True(Warned("Decrypt Exception: "));
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("-0.75", -0.75f)]
    public void A_plain_float_stored_raw_reads_back_through_the_failure_path(string raw, float expected)
    {
        // A point is not a Base64 character, so these texts fail at the first step of decoding and
        // are then parsed as they stand.
        _raw.SetString(_store.Encode(ProgressKeys.Trezubec), raw);

        Assert.Equal(expected, _store.GetFloat(ProgressKeys.Trezubec));
        Assert.True(Warned("Decrypt Exception: "));
    }

    [Fact]
    public void A_damaged_cipher_text_is_taken_as_the_value_with_a_warning()
    {
        _store.SetInt(ProgressKeys.Score, 500);
        string storedKey = _store.Encode(ProgressKeys.Score);
        byte[] bytes = Convert.FromBase64String(_raw.GetString(storedKey));
        bytes[^1] ^= 0x5A; // breaks the padding of the last block
        string damaged = Convert.ToBase64String(bytes);
        _raw.SetString(storedKey, damaged);

        // Decode returns the damaged text unchanged. That text is no number, so GetInt gives 0 and
        // not the 500 stored before.
        Assert.Equal(damaged, _store.Decode(damaged));
        Assert.Equal(0, _store.GetInt(ProgressKeys.Score));
        Assert.True(Warned("Decrypt Exception: "));
    }

    [Fact]
    public void Keys_never_written_read_as_zero_without_a_warning()
    {
        foreach (string key in new[]
                 {
                     ProgressKeys.Difficulty, ProgressKeys.Controls, ProgressKeys.Health, ProgressKeys.nrWeapons,
                     ProgressKeys.Score, ProgressKeys.SmallAsteroidsCount,
                 })
            Assert.Equal(0, _store.GetInt(key));
        foreach (string key in new[] { ProgressKeys.Shield, ProgressKeys.SingleGun, ProgressKeys.DoubleGun, ProgressKeys.Trezubec })
            Assert.Equal(0f, _store.GetFloat(key));
        Assert.Equal(0, _store.GetPlainInt(ProgressKeys.Intro));

        // A missing key must be told apart from an undecodable value: both can read as 0, but only
        // the second is reported.
        Assert.Empty(_log.Recent);
    }

    /// <summary>
    /// FsCheck runs this with up to 300 generated texts. The result is ignored, as only an
    /// exception fails the property.
    /// </summary>
    [Property(MaxTest = 300)]
    public void Decoding_any_text_never_throws(string text) => _store.Decode(text);

    /// <summary>
    /// Random text seldom gets as far as the cipher. With a valid salt in front, the first call
    /// takes arbitrary bytes to the decryption step, including lengths that are no multiple of 8;
    /// the second call sends the same bytes without the salt.
    /// </summary>
    [Property(MaxTest = 300)]
    public void Decoding_any_bytes_behind_the_salt_never_throws(byte[] cipher)
    {
        byte[] salt = Encoding.UTF8.GetBytes(_config.Salt);
        _store.Decode(Convert.ToBase64String(salt.Concat(cipher).ToArray()));
        _store.Decode(Convert.ToBase64String(cipher));
    }

    // ---- run reset ----

    [Fact]
    public void Run_reset_on_a_fresh_installation_writes_the_starting_values_and_saves_them()
    {
        // No Save follows, so the values read after the relaunch prove that the reset saves by
        // itself.
        _store.RunReset();
        Relaunch();

        Assert.Equal(2, _store.GetInt(ProgressKeys.Difficulty));
        Assert.Equal(0, _store.GetInt(ProgressKeys.Controls));
        Assert.Equal(3.0f, _store.GetFloat(ProgressKeys.Shield));
        Assert.Equal(3, _store.GetInt(ProgressKeys.Health));
        Assert.Equal(1.1f, _store.GetFloat(ProgressKeys.SingleGun));
        Assert.Equal(1.1f, _store.GetFloat(ProgressKeys.DoubleGun));
        Assert.Equal(1.1f, _store.GetFloat(ProgressKeys.Trezubec));
        Assert.Equal(1, _store.GetInt(ProgressKeys.nrWeapons));
        Assert.Equal(0, _store.GetInt(ProgressKeys.Score));
        Assert.Equal(0, _store.GetInt(ProgressKeys.SmallAsteroidsCount));
        Assert.Empty(_log.Recent);
    }

    /// <summary>
    /// Difficulties 1 to 3 are kept, and anything else becomes 2, including zero, which is also
    /// what a key never written reads as.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 2)]
    [InlineData(-1, 2)]
    [InlineData(int.MinValue, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Run_reset_repairs_only_an_invalid_difficulty_and_always_resets_controls(int stored, int after)
    {
        _store.SetInt(ProgressKeys.Difficulty, stored);
        _store.SetInt(ProgressKeys.Controls, 2);
        _store.SetInt(ProgressKeys.Score, 98765);
        _store.SetPlainInt(ProgressKeys.Intro, 1);
        _store.Save();
        // The relaunch makes the reset work on values from the file, as it would at the next start
        // of the game.
        Relaunch();

        _store.RunReset();

        Assert.Equal(after, _store.GetInt(ProgressKeys.Difficulty));
        Assert.Equal(0, _store.GetInt(ProgressKeys.Controls));
        Assert.Equal(0, _store.GetInt(ProgressKeys.Score));
        Assert.Equal(1, _store.GetPlainInt(ProgressKeys.Intro)); // the introduction is never shown again
    }

    /// <summary>
    /// null stands for a player who never chose, so the key is not written at all. Choices 0 to 2
    /// are copied to the controls, and others give 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]    // no such scheme
    [InlineData(-1, 0)]
    public void Run_reset_sets_controls_to_the_players_steering_choice_which_it_keeps(int? chosen, int after)
    {
        // Starting from 1 makes the reset visible: a result of 0 can't be a value that was simply
        // never written.
        _store.SetInt(ProgressKeys.Controls, 1);
        if (chosen != null) _store.SetInt(ProgressKeys.SteeringChoice, chosen.Value);
        _store.Save();
        Relaunch();

        _store.RunReset();
        Relaunch();

        Assert.Equal(after, _store.GetInt(ProgressKeys.Controls));
        // The choice itself is left as it was, even when it is invalid: 3 stays 3 although the
        // controls become 0.
        Assert.Equal(chosen ?? 0, _store.GetInt(ProgressKeys.SteeringChoice));
    }

    // ---- configuration ----

    private const string EnvPassword = "Env0Password1Abcd";
    /// <summary>
    /// These constants have the accepted shape, 17 letters and digits for a password and 12 for a
    /// salt. Environment and file values differ, so a result shows where it came from.
    /// </summary>
    private const string EnvSalt = "Env0Salt1Abc";
    private const string FilePassword = "File0Password1Abc";
    private const string FileSalt = "File0Salt1Ab";

    /// <summary>
    /// An expected "" means the built-in value, and a null setting means that it is not given. Each
    /// setting is looked up in the environment first and then in the file, so a pair may be mixed,
    /// as in the fourth row. An empty environment value counts as given and is refused, so the file
    /// is not asked for a replacement, as the last row shows.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string?> ConfigCases => new()
    {
        // env password, env salt, store.json, expected password, expected salt, expected log fragment
        { EnvPassword, EnvSalt, null, EnvPassword, EnvSalt, null },
        { EnvPassword, EnvSalt, "{\"password\": \"" + FilePassword + "\", \"salt\": \"" + FileSalt + "\"}", EnvPassword, EnvSalt, null },
        { null, null, "{\"password\": \"" + FilePassword + "\", \"salt\": \"" + FileSalt + "\"}", FilePassword, FileSalt, null },
        { EnvPassword, null, "{\"salt\": \"" + FileSalt + "\"}", EnvPassword, FileSalt, null },
        { null, null, null, "", "", null },
        { "tooShort1", null, null, "", "", "STARDRIFT_STORE_PASSWORD" },
        { null, "with-dash-12", null, "", "", "STARDRIFT_STORE_SALT" },
        { null, null, "{\"password\": \"" + FilePassword + "X\", \"salt\": 12}", "", "", "store.json" },
        { null, null, "{\"password\": \"" + FilePassword, "", "", "store.json" },
        { null, null, "[\"" + FilePassword + "\"]", "", "", "store.json" },
        // The two belong together: one refused or missing, and both fall back, with the setting named.
        { EnvPassword, "with-dash-12", null, "", "", "STARDRIFT_STORE_SALT is not 12 letters and digits" },
        { "tooShort1", EnvSalt, null, "", "", "STARDRIFT_STORE_PASSWORD is not 17 letters and digits" },
        { EnvPassword, null, null, "", "", "STARDRIFT_STORE_PASSWORD but no salt is given" },
        { null, null, "{\"salt\": \"" + FileSalt + "\"}", "", "", "\"salt\" in " },
        { "", "", null, "", "", "STARDRIFT_STORE_PASSWORD is empty" },
        { "", EnvSalt, "{\"password\": \"" + FilePassword + "\"}", "", "", "STARDRIFT_STORE_PASSWORD is empty" },
    };

    [Theory]
    [MemberData(nameof(ConfigCases))]
    public void Store_configuration_comes_from_environment_then_file_then_built_in(
        string? envPassword, string? envSalt, string? file, string password, string salt, string? logged)
    {
        if (file != null) File.WriteAllText(Path.Combine(_dir, "store.json"), file);
        var env = new Dictionary<string, string?>
        {
            ["STARDRIFT_STORE_PASSWORD"] = envPassword,
            ["STARDRIFT_STORE_SALT"] = envSalt,
        };

        // The environment is passed in as a function, so the test needs no change to the real
        // variables of the process.
        var config = SettingsStoreConfig.Load(_log, _dir, name => env.GetValueOrDefault(name));

        var builtIn = SettingsStoreConfig.Default;
        Assert.Equal(password == "" ? builtIn.Password : password, config.Password);
        Assert.Equal(salt == "" ? builtIn.Salt : salt, config.Salt);
        // A clean load must log nothing at all, while a refused one must name the setting or the
        // file.
        if (logged == null) Assert.Empty(_log.Recent);
        else Assert.True(_log.Contains(logged));
        // Neither accepted nor refused values may appear in the log, so a message has to name the
        // setting without quoting it.
        foreach (string secret in new[] { EnvPassword, EnvSalt, FilePassword, FileSalt, "tooShort1", "with-dash-12", builtIn.Password, builtIn.Salt })
            Assert.False(_log.Contains(secret), "a store secret reached the log");
    }

    [Theory]
    [MemberData(nameof(BadFiles.Kinds), MemberType = typeof(BadFiles))]
    public void A_bad_store_configuration_of_any_kind_is_moved_aside_unread_and_the_built_in_pair_is_used(string kind)
    {
        using var outside = new TempFolder();
        string path = Path.Combine(_dir, SettingsStoreConfig.FileName);
        BadFiles.Plant(kind, path, outside.Path);

        // The lookup finds no variable at all, so the outcome depends on the planted file alone.
        var config = SettingsStoreConfig.Load(_log, _dir, static _ => null);

        Assert.Equal((SettingsStoreConfig.Default.Password, SettingsStoreConfig.Default.Salt), (config.Password, config.Salt));
        BadFiles.AssertSetAside(kind, path, outside.Path, _log);
    }

    [Fact]
    public void A_store_configuration_written_with_a_byte_order_mark_is_read()
    {
        // UTF8Encoding(true) makes WriteAllText put the byte order mark in front, which a JSON
        // reader given the raw bytes could refuse.
        File.WriteAllText(Path.Combine(_dir, SettingsStoreConfig.FileName),
            "{\"password\": \"" + FilePassword + "\", \"salt\": \"" + FileSalt + "\"}", new UTF8Encoding(true));
        var config = SettingsStoreConfig.Load(_log, _dir, static _ => null);
        Assert.Equal((FilePassword, FileSalt), (config.Password, config.Salt));
    }

    [Fact]
    public void The_built_in_secrets_have_the_agreed_shape()
    {
        var config = SettingsStoreConfig.Default;
        Assert.Equal(17, config.Password.Length);
        // The salt is measured in bytes because the stored form cuts it off by bytes: 12 for the
        // salt, of which 8 are the initialisation vector.
        Assert.Equal(12, Encoding.UTF8.GetByteCount(config.Salt));
        Assert.All(config.Password + config.Salt, ch => Assert.True(char.IsAsciiLetterOrDigit(ch)));
        // The configuration's text form must leave the password out, so that printing the object
        // doesn't reveal it.
        Assert.DoesNotContain(config.Password, config.ToString(), StringComparison.Ordinal);
    }
}
