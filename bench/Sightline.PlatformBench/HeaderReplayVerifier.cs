using System.Globalization;
using System.Text;
using Sightline.PlatformServer.Replays;

namespace Sightline.PlatformBench;

/// <summary>
/// A verifier that costs next to nothing: a replay is "{mode}:{rules}:{score}\n" followed by
/// padding, and the verdict is read from that first line. With it the submission benchmark measures
/// the service's own cost of a replay (transport, decoding, the queue's hop, keeping the bytes).
/// </summary>
public sealed class HeaderReplayVerifier : IReplayVerifier
{
    public static byte[] Replay(string mode, long score, int size)
    {
        byte[] header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{mode}:{ReplayOptions.CurrentRulesVersion}:{score}\n"));
        var replay = new byte[Math.Max(size, header.Length)];
        header.CopyTo(replay, 0);
        new Random((int)score).NextBytes(replay.AsSpan(header.Length));
        return replay;
    }

    public VerifiedReplay Verify(ReadOnlySpan<byte> replay, CancellationToken cancellationToken)
    {
        int end = replay.IndexOf((byte)'\n');
        if (end < 0) throw new ReplayMalformedException("no header line");
        string[] parts = Encoding.ASCII.GetString(replay[..end]).Split(':');
        if (parts.Length != 3) throw new ReplayMalformedException("bad header line");
        return new VerifiedReplay(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), 0);
    }
}
