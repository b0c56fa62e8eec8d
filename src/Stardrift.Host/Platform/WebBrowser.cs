namespace Stardrift.Host.Platform;

/// <summary>Opens web pages (the privacy policy) outside the game.</summary>
public interface IWebBrowser
{
    /// <summary>Opens <paramref name="address"/>; false when it was refused or could not be opened.</summary>
    bool Open(string address);
}

/// <summary>No browser: nothing is opened.</summary>
public sealed class NoWebBrowser : IWebBrowser
{
    /// <summary>Opens nothing: always false.</summary>
    public bool Open(string address) => false;
}

/// <summary>What the game may hand to a browser.</summary>
public static class WebBrowser
{
    /// <summary>Longer addresses are refused.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// True only for an absolute http or https address with a host and without any white space or control character,
    /// so it can be handed to the system's opener as it is and never reads as an option or a file.
    /// </summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) &&
            !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }
}
