/*
 * Checks, over pairs of addresses, which redirects count as staying on the same origin.
 */
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class SameOriginRedirectHandlerTests
{
    /// <summary>
    /// Path, query and host case do not matter, and a left-out port equals the scheme's default, 80
    /// or 443. In the last row the text before the @ is user info; the host follows it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/a", "http://127.0.0.1:8080/b?x=1", true)]
    [InlineData("http://Back.Example/a", "http://back.example:80/b", true)]
    [InlineData("https://back.example/a", "https://back.example:443/b", true)]
    [InlineData("https://back.example/a", "http://back.example/a", false)]
    [InlineData("http://127.0.0.1:8080/a", "http://127.0.0.1:8081/a", false)]
    [InlineData("http://127.0.0.1/a", "http://localhost/a", false)]
    [InlineData("https://back.example/a", "https://back.example.evil/a", false)]
    [InlineData("https://back.example/a", "https://user@evil.example/a", false)]
    public void AnOriginIsSchemeHostAndPort(string from, string to, bool same) =>
        Assert.Equal(same, SameOriginRedirectHandler.SameOrigin(new Uri(from), new Uri(to)));
}
