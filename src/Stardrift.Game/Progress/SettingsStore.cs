using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;

namespace Stardrift.Game.Progress;

/// <summary>
/// The game's settings store: the player's options and the progress of the current run, kept in the host's
/// key-value store. The encrypted part holds every key but "Intro"; there both the key name and the value text are
/// stored enciphered. The plain part holds "Intro" as a plain integer.
/// </summary>
/// <remarks>
/// Stored form of an encrypted text T: Base64(S ++ DES-CBC-PKCS#7(UTF-8 of T)), where S is the UTF-8 form of the
/// store salt, the DES key is the first 8 bytes of PBKDF2/HMAC-SHA1 over the password with salt S and 555
/// iterations, and the initialisation vector is the first 8 bytes of S. The encoding is deterministic, which is how
/// an encoded key name finds its entry again.
/// </remarks>
public sealed class SettingsStore
{
    private const int Iterations = 555;
    private const int KeyLength = 8;
    private const int IvLength = 8;

    /// <summary>How many keys derived from salts other than ours are kept; stored texts from elsewhere are rare.</summary>
    private const int MaxOtherSalts = 8;

    /// <summary>A DES key derived for one salt, ready to use; or why it could not be made.</summary>
    private sealed class Cipher
    {
        public readonly DES? Des;
        public readonly byte[] Iv;
        public readonly string? Error;

        public Cipher(byte[] password, byte[] salt)
        {
            Iv = salt.AsSpan(0, IvLength).ToArray();
            byte[] key = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1, KeyLength);
            try
            {
#pragma warning disable CA5351 // the stored form of the settings is DES; saves from every earlier version must still read
                var des = DES.Create();
#pragma warning restore CA5351
                des.Key = key; // refuses the few weak DES keys
                Des = des;
            }
            catch (CryptographicException e)
            {
                Error = e.Message;
            }
        }
    }

    private readonly KeyValueStore _store;
    private readonly Log _log;
    private readonly byte[] _password;
    private readonly byte[] _salt;
    private readonly string _saltBase64;
    private readonly Cipher _own;
    private readonly Dictionary<string, Cipher> _otherSalts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _storedKeys = new(StringComparer.Ordinal);

    /// <summary>A settings store with the built-in password and salt.</summary>
    public SettingsStore(KeyValueStore store, Log log)
        : this(store, log, SettingsStoreConfig.Default)
    {
    }

    public SettingsStore(KeyValueStore store, Log log, SettingsStoreConfig config)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(config);
        _store = store;
        _log = log;
        _password = Encoding.UTF8.GetBytes(config.Password);
        _salt = Encoding.UTF8.GetBytes(config.Salt);
        _saltBase64 = Convert.ToBase64String(_salt);
        _own = new Cipher(_password, _salt);
    }

    // ---- encrypted part ----

    /// <summary>The integer under the key; 0 when the key was never written or its text is not an integer.</summary>
    public int GetInt(string key)
    {
        string? text = ReadText(key);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>The float under the key; 0 when the key was never written or its text is not a number.</summary>
    public float GetFloat(string key)
    {
        string? text = ReadText(key);
        return text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    public void SetInt(string key, int v) =>
        _store.SetString(StoredKey(key), Encode(v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Stores the float with at most 7 significant digits ("3", "1.1"), whatever the device's number format.</summary>
    public void SetFloat(string key, float v) =>
        _store.SetString(StoredKey(key), Encode(v.ToString("G7", CultureInfo.InvariantCulture)));

    /// <summary>Makes every write so far durable.</summary>
    public void Save() => _store.Save();

    // ---- plain part ----

    public int GetPlainInt(string key) => _store.GetInt(key, 0);

    public void SetPlainInt(string key, int v) => _store.SetInt(key, v);

    // ---- run reset ----

    /// <summary>
    /// Writes the values every run begins with: repairs "Difficulty" to 2 unless it is 1, 2 or 3, sets "Controls" to
    /// the player's steering choice (touch when none was made), then the run keys, and saves.
    /// </summary>
    public void RunReset()
    {
        int difficulty = GetInt(ProgressKeys.Difficulty);
        if (difficulty < 1 || difficulty > 3) SetInt(ProgressKeys.Difficulty, 2);
        SetInt(ProgressKeys.Controls, SteeringChoice());
        SetFloat(ProgressKeys.Shield, 3.0f);
        SetInt(ProgressKeys.Health, 3);
        SetFloat(ProgressKeys.SingleGun, 1.1f);
        SetFloat(ProgressKeys.DoubleGun, 1.1f);
        SetFloat(ProgressKeys.Trezubec, 1.1f);
        SetInt(ProgressKeys.nrWeapons, 1);
        SetInt(ProgressKeys.Score, 0);
        SetInt(ProgressKeys.SmallAsteroidsCount, 0);
        Save();
    }

    /// <summary>The steering scheme the player chose in the options or the pause panel: 0 touch (also when none was
    /// chosen or the stored value is not a scheme), 1 joystick, 2 direction pad.</summary>
    public int SteeringChoice()
    {
        int chosen = GetInt(ProgressKeys.SteeringChoice);
        return chosen is >= 0 and <= 2 ? chosen : 0;
    }

    // ---- stored form ----

    /// <summary>
    /// The stored text of <paramref name="text"/>. If the cipher fails, logs "Encrypt Exception: ..." and returns
    /// the text unencoded.
    /// </summary>
    public string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            if (_own.Des == null) throw new CryptographicException(_own.Error);
            byte[] cipher = _own.Des.EncryptCbc(Encoding.UTF8.GetBytes(text), _own.Iv, PaddingMode.PKCS7);
            byte[] all = new byte[_salt.Length + cipher.Length];
            _salt.CopyTo(all, 0);
            cipher.CopyTo(all, _salt.Length);
            return Convert.ToBase64String(all);
        }
        catch (Exception e)
        {
            _log.Warning("Encrypt Exception: " + e.Message);
            return text;
        }
    }

    /// <summary>
    /// The text behind a stored text. The first 12 bytes are the salt it was written with. If it cannot be decoded
    /// (not Base64, too short, bad padding), logs "Decrypt Exception: ..." and returns the stored text itself.
    /// Never throws.
    /// </summary>
    public string Decode(string stored)
    {
        if (stored is null) return "";
        try
        {
            byte[] all = Convert.FromBase64String(stored);
            if (all.Length < _salt.Length)
                throw new CryptographicException("The stored text is too short to hold the salt.");
            Cipher c = CipherFor(all.AsSpan(0, _salt.Length));
            if (c.Des == null) throw new CryptographicException(c.Error);
            byte[] plain = c.Des.DecryptCbc(all.AsSpan(_salt.Length), c.Iv, PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e)
        {
            _log.Warning("Decrypt Exception: " + e.Message);
            return stored;
        }
    }

    /// <summary>The value text under the key, or null when the store has no entry for it.</summary>
    private string? ReadText(string key)
    {
        string stored = StoredKey(key);
        // A key never written is simply missing: no entry, nothing to decode, nothing to warn about.
        if (!_store.HasKey(stored)) return null;
        return Decode(_store.GetString(stored, ""));
    }

    /// <summary>The encoded form of a key name, worked out once per name.</summary>
    private string StoredKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_storedKeys.TryGetValue(key, out string? stored)) return stored;
        stored = Encode(key);
        if (_own.Des != null) _storedKeys[key] = stored; // a failed encoding is retried (and reported) next time
        return stored;
    }

    private Cipher CipherFor(ReadOnlySpan<byte> salt)
    {
        if (salt.SequenceEqual(_salt)) return _own;
        string name = Convert.ToBase64String(salt);
        if (name == _saltBase64) return _own;
        if (_otherSalts.TryGetValue(name, out Cipher? c)) return c;
        if (_otherSalts.Count >= MaxOtherSalts) _otherSalts.Clear();
        c = new Cipher(_password, salt.ToArray());
        _otherSalts[name] = c;
        return c;
    }
}

/// <summary>
/// The password and salt of the settings store's encrypted part. They are build configuration, the same for writing
/// and reading: taken from the environment variables STARDRIFT_STORE_PASSWORD and STARDRIFT_STORE_SALT, else from
/// "store.json" in the data folder (<c>{"password": "...", "salt": "..."}</c>), else the built-in values. The two
/// are valid together or not at all: when one is missing, empty or not 17 (password) or 12 (salt) ASCII letters and
/// digits, one log line names the setting and both built-in values are used. The values themselves are never logged.
/// </summary>
public sealed class SettingsStoreConfig
{
    public const int PasswordLength = 17;
    public const int SaltLength = 12;
    public const string PasswordVariable = "STARDRIFT_STORE_PASSWORD";
    public const string SaltVariable = "STARDRIFT_STORE_SALT";
    public const string FileName = "store.json";

    private const string BuiltInPassword = "Sd7rift4Qx9Lm2Vb8";
    private const string BuiltInSalt = "N3bulaK8w5Zp";

    public SettingsStoreConfig(string password, string salt)
    {
        if (!IsValid(password, PasswordLength))
            throw new ArgumentException("The store password must be " + PasswordLength + " letters and digits.", nameof(password));
        if (!IsValid(salt, SaltLength))
            throw new ArgumentException("The store salt must be " + SaltLength + " letters and digits.", nameof(salt));
        Password = password;
        Salt = salt;
    }

    public string Password { get; }
    public string Salt { get; }

    /// <summary>The built-in password and salt.</summary>
    public static SettingsStoreConfig Default => new(BuiltInPassword, BuiltInSalt);

    /// <summary>
    /// Reads the configuration as described on the class.
    /// </summary>
    /// <param name="log">Where refused or unreadable values are reported (without the values).</param>
    /// <param name="dataFolder">The data folder that may hold "store.json"; null to skip the file.</param>
    /// <param name="environment">Looks up an environment variable; the process environment when null.</param>
    public static SettingsStoreConfig Load(Log log, string? dataFolder, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        environment ??= Environment.GetEnvironmentVariable;
        // A variable that is set wins even when it is empty: an empty one is refused, never skipped in silence.
        string? envPassword = environment(PasswordVariable);
        string? envSalt = environment(SaltVariable);

        string? filePassword = null, fileSalt = null, filePath = null;
        if (dataFolder != null && (envPassword == null || envSalt == null))
        {
            filePath = Path.Combine(dataFolder, FileName);
            ReadFile(log, filePath, out filePassword, out fileSalt);
        }

        var password = envPassword != null ? (Value: envPassword, From: "the environment variable " + PasswordVariable)
            : (Value: filePassword, From: "\"password\" in " + filePath);
        var salt = envSalt != null ? (Value: envSalt, From: "the environment variable " + SaltVariable)
            : (Value: fileSalt, From: "\"salt\" in " + filePath);
        if (password.Value == null && salt.Value == null) return Default;

        // The two belong together: either both are used or neither.
        var problems = new List<string>(2);
        if (password.Value == null) problems.Add("the store salt is set by " + salt.From + " but no password is given");
        else if (!IsValid(password.Value, PasswordLength)) problems.Add(Refused("password", password.From, password.Value, PasswordLength));
        if (salt.Value == null) problems.Add("the store password is set by " + password.From + " but no salt is given");
        else if (!IsValid(salt.Value, SaltLength)) problems.Add(Refused("salt", salt.From, salt.Value, SaltLength));
        if (problems.Count == 0) return new SettingsStoreConfig(password.Value!, salt.Value!);

        string line = string.Join("; ", problems);
        log.Warning(char.ToUpperInvariant(line[0]) + line[1..] + "; the built-in password and salt are used together");
        return Default;
    }

    /// <summary>Keeps the values out of anything that prints the object.</summary>
    public override string ToString() => "settings store configuration (values hidden)";

    private static string Refused(string what, string from, string value, int length) =>
        "the store " + what + " from " + from + (value.Length == 0 ? " is empty" : " is not " + length + " letters and digits");

    private static void ReadFile(Log log, string path, out string? password, out string? salt)
    {
        string? p = null, s = null;
        var outcome = SafeFile.LoadJson(path, log, "The store configuration", "the built-in password and salt are used", root =>
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
            p = Member(root, "password");
            s = Member(root, "salt");
        });
        password = outcome == SafeFile.LoadOutcome.Loaded ? p : null;
        salt = outcome == SafeFile.LoadOutcome.Loaded ? s : null;
    }

    /// <summary>The member's text; "" (refused later) when it is there but not a text; null when absent.</summary>
    private static string? Member(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out JsonElement e)) return null;
        return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
    }

    private static bool IsValid(string? value, int length)
    {
        if (value == null || value.Length != length) return false;
        foreach (char ch in value)
            if (!char.IsAsciiLetterOrDigit(ch)) return false;
        return true;
    }
}

/// <summary>Every key of the settings store. No other key exists.</summary>
public static class ProgressKeys
{
    /// <summary>Integer, encrypted: chosen difficulty, 1 easy, 2 normal, 3 hard.</summary>
    public const string Difficulty = "Difficulty";

    /// <summary>Integer, encrypted: control scheme, 0 touch, 1 joystick, 2 direction pad.</summary>
    public const string Controls = "Controls";

    /// <summary>
    /// Integer, encrypted: the steering scheme the player chose (0 touch, 1 joystick, 2 direction pad); never reset
    /// by a run. The run reset copies it into "Controls", so every run steers the way the player set.
    /// </summary>
    public const string SteeringChoice = "SteeringChoice";

    /// <summary>Float, encrypted: the player's music volume in decibels (0 loudest, -80 off); never reset by a run.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Float, encrypted: the player's sound-effect volume in decibels (0 loudest, -80 off); never reset by a run.</summary>
    public const string SfxVolume = "SfxVolume";

    /// <summary>Float, encrypted: the ship's shield time at the last level completion.</summary>
    public const string Shield = "Shield";

    /// <summary>Integer, encrypted: the ship's health at the last level completion.</summary>
    public const string Health = "Health";

    /// <summary>Float, encrypted: fire interval of the single gun in seconds.</summary>
    public const string SingleGun = "SingleGun";

    /// <summary>Float, encrypted: fire interval of the double gun in seconds.</summary>
    public const string DoubleGun = "DoubleGun";

    /// <summary>Float, encrypted: fire interval of the trident in seconds.</summary>
    public const string Trezubec = "Trezubec";

    /// <summary>Integer, encrypted: how many weapons the ship may switch between.</summary>
    public const string nrWeapons = "nrWeapons";

    /// <summary>Integer, encrypted: score of the run, carried from level to level.</summary>
    public const string Score = "Score";

    /// <summary>Integer, encrypted: small asteroids destroyed in the run.</summary>
    public const string SmallAsteroidsCount = "SmallAsteroidsCount";

    /// <summary>Integer, plain: 1 once the introduction panels have been dismissed.</summary>
    public const string Intro = "Intro";
}
