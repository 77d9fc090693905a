using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;

namespace Sightline.PlatformServer.Limits;

/// <summary>
/// Slows password guessing against one account, whatever addresses the guesses come from: after
/// <see cref="LimitOptions.SignInFailuresBeforeBackoff"/> failed sign-ins in a row the account
/// refuses sign-ins for a wait that doubles with every further failure (up to
/// <see cref="LimitOptions.SignInMaxBackoffSeconds"/>); a successful sign-in clears the count.
/// While an account backs off, at most one password check runs at a time, so parallel guesses
/// cannot slip through one opening together.
/// <para>
/// Only user names that exist are counted, so made-up names cost no memory and cannot be locked
/// in advance; this tells nobody which names exist that account creation does not already tell.
/// The table is bounded, and a count is forgotten a day after its last failure.
/// </para>
/// </summary>
public sealed class SignInThrottle(TimeProvider time, IOptionsMonitor<LimitOptions> options) : IDisposable
{
    private const int MaxAccounts = 100_000;
    private static readonly TimeSpan s_forgetAfter = TimeSpan.FromDays(1);

    private readonly MemoryCache _accounts = new(new MemoryCacheOptions { SizeLimit = MaxAccounts });

    /// <summary>
    /// Null when a sign-in for <paramref name="userName"/> may check its password now (then
    /// <see cref="End"/> must follow), otherwise how long the caller must wait.
    /// </summary>
    public TimeSpan? Begin(string userName)
    {
        if (!_accounts.TryGetValue(userName, out Failures? failures) || failures is null) return null;
        DateTimeOffset now = time.GetUtcNow();
        lock (failures)
        {
            if (now - failures.LastAt > s_forgetAfter)
            {
                failures.Count = 0;
                failures.NextAllowedAt = DateTimeOffset.MinValue;
            }
            if (now < failures.NextAllowedAt) return failures.NextAllowedAt - now;
            if (failures.Count < options.CurrentValue.SignInFailuresBeforeBackoff) return null;
            if (failures.Checking) return TimeSpan.FromSeconds(1);
            failures.Checking = true;
            return null;
        }
    }

    /// <summary>
    /// Records how a sign-in that <see cref="Begin"/> let through ended: success clears the
    /// account's count; a wrong password for an existing user name adds a failure; anything else
    /// only lets the next check run.
    /// </summary>
    public void End(string userName, SignInOutcome outcome)
    {
        if (outcome == SignInOutcome.Succeeded)
        {
            _accounts.Remove(userName);
            return;
        }
        Failures? failures = _accounts.TryGetValue(userName, out Failures? known) ? known : null;
        if (outcome == SignInOutcome.NotCounted)
        {
            if (failures is not null) lock (failures) failures.Checking = false;
            return;
        }
        if (failures is null)
        {
            failures = new Failures();
            _accounts.Set(userName, failures, new MemoryCacheEntryOptions { Size = 1, SlidingExpiration = s_forgetAfter });
        }
        DateTimeOffset now = time.GetUtcNow();
        LimitOptions o = options.CurrentValue;
        lock (failures)
        {
            failures.Checking = false;
            failures.Count++;
            failures.LastAt = now;
            int beyond = failures.Count - Math.Max(1, o.SignInFailuresBeforeBackoff);
            if (beyond >= 0)
            {
                double seconds = Math.Min(Math.Max(1, o.SignInMaxBackoffSeconds),
                    Math.Max(1, o.SignInBackoffSeconds) * Math.Pow(2, Math.Min(beyond, 30)));
                failures.NextAllowedAt = now + TimeSpan.FromSeconds(seconds);
            }
        }
    }

    public void Dispose() => _accounts.Dispose();

    private sealed class Failures
    {
        public int Count;
        public DateTimeOffset LastAt;
        public DateTimeOffset NextAllowedAt = DateTimeOffset.MinValue;
        public bool Checking;
    }
}
