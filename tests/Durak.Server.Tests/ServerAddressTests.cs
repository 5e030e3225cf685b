/*
 * Pins the contract of ServerAddress.Parse: typed text either becomes a normalised URL with a null
 * problem, or gives null with a message saying why. Accepted forms are compared whole, refusals
 * only by a fragment of their message. The tests share no state and open no connection.
 */
using Durak.Online;

namespace Durak.Server.Tests;

/// <summary>What a player may type as a server's address: only ever a server's URL, everything else refused with its reason.</summary>
public sealed class ServerAddressTests
{
    /// <summary>
    /// A missing port becomes 7420 under http, while the wss row gets 443. Schemes ws and wss turn
    /// into http and https, and the /table path is dropped.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.5", "http://192.168.1.5:7420")]
    [InlineData("  192.168.1.5:7000 ", "http://192.168.1.5:7000")]
    [InlineData("Durak.Example.org", "http://durak.example.org:7420")]
    [InlineData("http://localhost:7420/", "http://localhost:7420")]
    [InlineData("ws://localhost:7420/table", "http://localhost:7420")]
    [InlineData("wss://durak.example.org", "https://durak.example.org:443")]
    [InlineData("HTTPS://durak.example.org:8443", "https://durak.example.org:8443")]
    [InlineData("[::1]:7420", "http://[::1]:7420")]
    [InlineData("http://[fe80::1]", "http://[fe80::1]:7420")]
    public void An_address_becomes_the_servers_url(string typed, string url)
    {
        Assert.Equal(url, ServerAddress.Parse(typed, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The fragments also pin which rule answers: host:0 is refused over its port, but host:99999
    /// as no server at all.
    /// </summary>
    [Theory]
    [InlineData("", "type")]
    [InlineData("   ", "type")]
    [InlineData("file:///etc/passwd", "begins with")]
    [InlineData("javascript:alert(1)", "no server")]
    [InlineData("ftp://host", "begins with")]
    [InlineData("/etc/passwd", "no server")]
    [InlineData("../../etc/passwd", "no server")]
    [InlineData("host:7420/admin", "nothing after")]
    [InlineData("host:7420?x=1", "nothing after")]
    [InlineData("host#frag", "nothing after")]
    [InlineData("user:secret@host:7420", "user name")]
    [InlineData("host:99999", "no server")]
    [InlineData("host:0", "port")]
    [InlineData("ho st", "no spaces")]
    [InlineData("host;rm -rf ~", "no spaces")]
    [InlineData("$(reboot)", "no server")]
    [InlineData("host\u0000", "no spaces")]
    public void Anything_else_is_refused_with_its_reason(string typed, string reason)
    {
        Assert.Null(ServerAddress.Parse(typed, out var problem));
        // A case-sensitive substring match, which also fails if problem is null.
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void An_endless_address_is_refused()
    {
        // 301 plain letters, so only the length can be at fault.
        Assert.Null(ServerAddress.Parse("a" + new string('b', 300), out var problem));
        Assert.Contains("at most", problem);
    }
}
