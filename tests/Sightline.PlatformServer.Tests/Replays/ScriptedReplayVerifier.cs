using System.Globalization;
using System.Text;
using Sightline.PlatformServer.Replays;

namespace Sightline.PlatformServer.Tests.Replays;

/// <summary>
/// A verifier whose replays are their own script, so tests running side by side never share a
/// setting: "verdict:{mode}:{rules}:{score}:{frames}" (anything after a further ':' is padding)
/// returns that verdict, "malformed" is refused as malformed, "spin" runs until cancelled, "hold"
/// waits (honouring the token) until <see cref="Release"/>, "crash" throws an unexpected error.
/// Anything else fails loudly as an unscripted call.
/// </summary>
public sealed class ScriptedReplayVerifier : IReplayVerifier
{
    private readonly ManualResetEventSlim _released = new(false);
    private int _calls;
    private int _spinsCancelled;

    /// <summary>Released once per "hold" replay as it starts.</summary>
    public SemaphoreSlim HoldStarted { get; } = new(0);

    /// <summary>"spin" replays that stopped because they were cancelled.</summary>
    public int SpinsCancelled => Volatile.Read(ref _spinsCancelled);

    public int Calls => Volatile.Read(ref _calls);

    public static byte[] Verdict(string mode, long score, int rules = ReplayOptions.CurrentRulesVersion, int padTo = 0)
    {
        string text = string.Create(CultureInfo.InvariantCulture, $"verdict:{mode}:{rules}:{score}:14400:");
        return Encoding.ASCII.GetBytes(text.PadRight(padTo, '#'));
    }

    public static byte[] Script(string word) => Encoding.ASCII.GetBytes(word);

    public void Release() => _released.Set();

    public VerifiedReplay Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _calls);
        string script = Encoding.ASCII.GetString(replay.Length > 200 ? replay[..200] : replay);
        string[] parts = script.Split(':');
        switch (parts[0])
        {
            case "verdict":
                return new VerifiedReplay(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture),
                    long.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture));
            case "malformed":
                throw new ReplayMalformedException("scripted");
            case "crash":
                throw new InvalidOperationException("scripted crash");
            case "spin":
                try
                {
                    while (true)
                    {
                        cancellationToken.ThrowIfCancellationRequested();
                        Thread.SpinWait(1000);
                    }
                }
                catch (OperationCanceledException)
                {
                    Interlocked.Increment(ref _spinsCancelled);
                    throw;
                }
            case "hold":
                HoldStarted.Release();
                _released.Wait(cancellationToken);
                return new VerifiedReplay("AimTrainer", ReplayOptions.CurrentRulesVersion, 1, 1);
            default:
                throw new Xunit.Sdk.XunitException("unscripted replay: " + script);
        }
    }
}
