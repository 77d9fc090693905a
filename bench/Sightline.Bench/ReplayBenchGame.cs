using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// A recorded game as a player's would be: a whole round at about 240 frames per second with the
/// window clock's uneven frame times (whole nanoseconds), played by the test bot at the pace of that
/// frame rate (a twentieth of the way to the target a frame, fire every tenth of a second).
/// </summary>
public static class ReplayBenchGame
{
    public static byte[] Record(GameModeType mode, float seconds, ulong seed = 17)
    {
        uint jitter = 12345;
        float FrameTime(int frame)
        {
            jitter = jitter * 1664525 + 1013904223;
            long nanos = 4_166_667 + (jitter >> 16) % 400_000 - 200_000;
            return (float)(nanos / 1e9);
        }
        return ReplayGames.Play(mode, seed, ReplayGames.AimBot(gain: 0.05f, maxCounts: 20f, firePeriod: 24, searchCounts: 6), seconds,
            frameTime: 1f / 240f, frameTimes: FrameTime).File;
    }
}
