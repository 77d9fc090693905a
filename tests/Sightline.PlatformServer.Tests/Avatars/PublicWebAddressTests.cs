using Sightline.PlatformServer.Avatars;

namespace Sightline.PlatformServer.Tests.Avatars;

public sealed class PublicWebAddressTests
{
    [Theory]
    [InlineData("https://cdn.example.com/a.png")]
    [InlineData("http://img.example.org:8080/u/1.png?size=64")]
    [InlineData("https://头像.例子.中国/a.png")]
    [InlineData("https://8.8.8.8/a.png")]
    [InlineData("https://[2606:4700::1111]/a.png")]
    [InlineData("https://cdn.example.com./a.png")] // a fully qualified name
    public void Public_http_addresses_are_accepted(string url) => Assert.True(PublicWebAddress.IsAcceptable(url));

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://cdn.example.com/a.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/v1/avatars/x.png")]
    [InlineData("https://user:secret@cdn.example.com/a.png")]
    [InlineData("https://cdn.example.com@127.0.0.1/a.png")]
    [InlineData("http://localhost/a.png")]
    [InlineData("http://LOCALHOST./a.png")]
    [InlineData("http://api.localhost/a.png")]
    [InlineData("http://printer.local/a.png")]
    [InlineData("http://intranet/a.png")]            // single label
    [InlineData("http://127.0.0.1/a.png")]
    [InlineData("http://127.1/a.png")]               // short IPv4 form
    [InlineData("http://2130706433/a.png")]          // 127.0.0.1 as one number
    [InlineData("http://0x7f000001/a.png")]
    [InlineData("http://0.0.0.0/a.png")]
    [InlineData("http://10.1.2.3/a.png")]
    [InlineData("http://100.64.0.1/a.png")]
    [InlineData("http://169.254.169.254/latest/meta-data")]
    [InlineData("http://172.16.0.1/a.png")]
    [InlineData("http://172.31.255.255/a.png")]
    [InlineData("http://192.168.1.1/a.png")]
    [InlineData("http://192.0.2.1/a.png")]
    [InlineData("http://198.18.0.1/a.png")]
    [InlineData("http://224.0.0.1/a.png")]
    [InlineData("http://255.255.255.255/a.png")]
    [InlineData("http://[::1]/a.png")]
    [InlineData("http://[::]/a.png")]
    [InlineData("http://[::ffff:127.0.0.1]/a.png")]  // IPv4-mapped
    [InlineData("http://[::ffff:8.8.8.8]/a.png")]    // mapped, even of a public address
    [InlineData("http://[::127.0.0.1]/a.png")]       // IPv4-compatible
    [InlineData("http://[64:ff9b::7f00:1]/a.png")]   // NAT64
    [InlineData("http://[2002:7f00:1::]/a.png")]     // 6to4
    [InlineData("http://[fe80::1]/a.png")]
    [InlineData("http://[fc00::1]/a.png")]
    [InlineData("http://[fd12:3456::1]/a.png")]
    [InlineData("http://[ff02::1]/a.png")]
    [InlineData("http://[2001:db8::1]/a.png")]
    [InlineData("http://1.2.3.4.5/a.png")]           // numeric last label
    public void Addresses_inside_a_network_or_with_credentials_are_refused(string url) =>
        Assert.False(PublicWebAddress.IsAcceptable(url));

    [Fact]
    public void Overlong_addresses_are_refused() =>
        Assert.False(PublicWebAddress.IsAcceptable("https://cdn.example.com/" + new string('a', PublicWebAddress.MaxLength)));
}
