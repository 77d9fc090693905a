/*
 * Checks which addresses Application.OpenUrl hands to its IUrlOpener and what it reports back. A
 * refusal and a failing opener both end as a false result with a logged warning, never as an
 * exception for the caller.
 */
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class UrlOpeningTests
{
    [Theory]
    [InlineData("https://example.org/board?id=1", true)]
    [InlineData("http://127.0.0.1:8080/v1/views/users/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("not an address", false)]
    public void The_headless_host_opens_nothing_and_writes_down_only_the_web_addresses_it_accepted(string address, bool accepted)
    {
        using var test = new TestHost();
        NullUrlOpener opener = Assert.IsType<NullUrlOpener>(test.Host.Application.UrlOpener);

        Assert.Equal(accepted, test.Host.Application.OpenUrl(address));

        // Uri compares by value, so an accepted address must be recorded exactly once and a
        // refused one must not reach the opener.
        Assert.Equal(accepted ? [new Uri(address)] : Array.Empty<Uri>(), opener.Requested);
        Assert.Equal(accepted ? 0 : 1, test.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_opener_that_fails_is_a_warning_and_false_not_a_crash()
    {
        using var test = new TestHost();
        test.Host.Application.UrlOpener = new FailingOpener();

        // The address has to be one that is accepted, otherwise false would come back without the
        // opener being called. The exception's message must then show up in the warning.
        Assert.False(test.Host.Application.OpenUrl("https://example.org/"));
        Assert.Contains(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no browser", StringComparison.Ordinal));
    }

    private sealed class FailingOpener : IUrlOpener
    {
        public void Open(Uri address) => throw new InvalidOperationException("no browser");
    }
}
