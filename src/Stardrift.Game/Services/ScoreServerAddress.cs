namespace Stardrift.Game.Services;

/// <summary>
/// The score server's address as the player keeps it in the store: an absolute http or https address of a server
/// (no user name, query or fragment), or nothing for the local profile. The program reads it at start; the options
/// write it.
/// </summary>
public static class ScoreServerAddress
{
    /// <summary>The store key that keeps the address between starts.</summary>
    public const string StoreKey = "ServicesUrl";

    /// <summary>The longest address kept.</summary>
    public const int MaxLength = 200;

    /// <summary>Why a text is not an address that can be used.</summary>
    public enum Problem : byte
    {
        None,

        /// <summary>Not an absolute http or https address with a host.</summary>
        NotHttp,

        /// <summary>It carries a user name, a query or a fragment, which a server address has no use for.</summary>
        NotPlain,

        /// <summary>Longer than <see cref="MaxLength"/>.</summary>
        TooLong,
    }

    /// <summary>Characters an address can be typed with: printable ASCII, no spaces.</summary>
    public static bool IsAddressCharacter(char c) => c > ' ' && c < '\u007f';

    /// <summary>
    /// Reads a text as the address; an empty text is the local profile (true, with a null address).
    /// </summary>
    public static bool TryParse(string text, out Uri? address, out Problem problem)
    {
        address = null;
        problem = Problem.None;
        if (text.Length == 0) return true;
        if (text.Length > MaxLength)
        {
            problem = Problem.TooLong;
            return false;
        }
        foreach (char c in text)
        {
            if (IsAddressCharacter(c)) continue;
            problem = Problem.NotHttp;
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0 || !text.Contains("://", StringComparison.Ordinal))
        {
            problem = Problem.NotHttp;
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = Problem.NotPlain;
            return false;
        }
        address = uri;
        return true;
    }
}
