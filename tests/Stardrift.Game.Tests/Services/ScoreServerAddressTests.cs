using Stardrift.Game.Services;

namespace Stardrift.Game.Tests.Services;

public class ScoreServerAddressTests
{
    [Theory]
    [InlineData("", true, ScoreServerAddress.Problem.None)]                       // none: the local profile
    [InlineData("http://localhost:5080", true, ScoreServerAddress.Problem.None)]
    [InlineData("https://scores.example.org/stardrift/", true, ScoreServerAddress.Problem.None)]
    [InlineData("HTTP://LOCALHOST:5080", true, ScoreServerAddress.Problem.None)]
    [InlineData("http://[::1]:5080", true, ScoreServerAddress.Problem.None)]
    [InlineData("localhost:5080", false, ScoreServerAddress.Problem.NotHttp)]   // reads as a scheme "localhost"
    [InlineData("ftp://localhost", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("file:///etc/passwd", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("javascript:alert(1)", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("http:localhost", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("http://", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("/scores", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("http://local host", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("http://localhost\n", false, ScoreServerAddress.Problem.NotHttp)]
    [InlineData("http://сервер.рф", false, ScoreServerAddress.Problem.NotHttp)]  // typed as punycode, not as letters
    [InlineData("http://user:secret@localhost", false, ScoreServerAddress.Problem.NotPlain)]
    [InlineData("http://localhost/?pilot=1", false, ScoreServerAddress.Problem.NotPlain)]
    [InlineData("http://localhost/#board", false, ScoreServerAddress.Problem.NotPlain)]
    public void Only_an_absolute_plain_http_or_https_address_or_none_is_taken(string text, bool taken, ScoreServerAddress.Problem problem)
    {
        Assert.Equal(taken, ScoreServerAddress.TryParse(text, out var address, out var why));
        Assert.Equal(problem, why);
        Assert.Equal(taken && text.Length > 0, address != null);
    }

    [Fact]
    public void An_address_longer_than_the_limit_is_refused_as_too_long()
    {
        string text = "http://localhost/" + new string('a', ScoreServerAddress.MaxLength);
        Assert.False(ScoreServerAddress.TryParse(text, out _, out var why));
        Assert.Equal(ScoreServerAddress.Problem.TooLong, why);
        Assert.True(ScoreServerAddress.TryParse(text[..ScoreServerAddress.MaxLength], out _, out _));
    }
}
