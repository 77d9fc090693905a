using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Replays;

/// <summary>
/// A 64-bit FNV-1a hash over the simulation state a replay must reproduce to the bit: the main
/// camera's position and rotation, every target's position, rotation, health and activity, the
/// controller's counters and score, the game clock and the random source's state. Two runs that
/// agree on it agree on everything the score depends on.
/// </summary>
public static class ReplayStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(GameHost host)
    {
        ulong h = Offset;
        h = Mix(h, host.Random.StateFingerprint);
        h = Mix(h, BitConverter.DoubleToUInt64Bits(host.Time.TimeAsDouble));
        if (host.Render.MainCamera is { } camera)
        {
            h = Mix(h, camera.Transform.Position);
            h = Mix(h, camera.Transform.Rotation);
        }
        GameHost? previous = GameHost.HasCurrent ? GameHost.Current : null;
        host.MakeCurrent();
        try
        {
            if (GameController.Instance is { } game)
            {
                h = Mix(h, (ulong)(uint)game.totalShots);
                h = Mix(h, (ulong)(uint)game.totalHits);
                h = Mix(h, (ulong)(uint)game.totalMisses);
                h = Mix(h, (ulong)(uint)game.totalKills);
                h = Mix(h, (ulong)(uint)game.totalHeadshots);
                h = Mix(h, game.totalScore);
                h = Mix(h, game.isGameActive ? 1UL : 0UL);
                h = Mix(h, (ulong)(uint)game.reactionTimes.Count);
            }
            foreach (TargetDummy target in host.Objects.FindAll<TargetDummy>(includeInactive: true))
            {
                h = Mix(h, target.GameObject.ActiveInHierarchy ? 1UL : 0UL);
                h = Mix(h, target.Transform.Position);
                h = Mix(h, target.Transform.Rotation);
                h = Mix(h, target.health);
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);

    private static ulong Mix(ulong h, float f) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(f));

    private static ulong Mix(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (8 * i));
            h *= Prime;
        }
        return h;
    }
}
