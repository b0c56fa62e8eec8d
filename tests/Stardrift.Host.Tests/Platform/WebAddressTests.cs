/*
 * Checks which strings WebBrowser.IsWebAddress accepts: absolute http or https addresses with a
 * host, without white space or control characters, and no longer than WebBrowser.MaxLength. The
 * tests share no state and need no order of calls.
 */
using Stardrift.Host.Platform;

namespace Stardrift.Host.Tests.Platform;

public class WebAddressTests
{
    [Theory]
    [InlineData("http://example.org", true)]
    [InlineData("https://example.org/privacy-policy.html", true)]
    [InlineData("HTTPS://Example.org/a?b=c&d=e#top", true)]
    [InlineData("https://x.org/a%20b", true)]
    [InlineData("https://localhost:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/privacy.html", false)]
    [InlineData("privacy.html", false)]
    [InlineData("//example.org/privacy", false)]
    [InlineData("example.org", false)]
    [InlineData("http://", false)]
    [InlineData("https:example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(" https://x.org", false)]
    [InlineData("https://x.org ", false)]
    [InlineData("https://x.org/a b", false)]
    [InlineData("https://x.org/a\tb", false)]
    [InlineData("https://x.org/a\nb", false)]
    [InlineData("https://x.org/\u0000", false)]
    [InlineData("https://x.org/\u00a0", false)]
    [InlineData("-flag", false)]
    [InlineData("--help https://x.org", false)]
    public void Only_absolute_http_and_https_addresses_without_spaces_are_web_addresses(string? address, bool expected) =>
        Assert.Equal(expected, WebBrowser.IsWebAddress(address));

    [Fact]
    public void An_overlong_address_is_refused()
    {
        // The prefix has 14 characters, so this is MaxLength + 14 long; cut to exactly MaxLength
        // it passes, which makes the limit inclusive.
        string address = "https://x.org/" + new string('a', WebBrowser.MaxLength);
        Assert.False(WebBrowser.IsWebAddress(address));
        Assert.True(WebBrowser.IsWebAddress(address[..WebBrowser.MaxLength]));
    }
}
