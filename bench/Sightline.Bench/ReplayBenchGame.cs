using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.Game.Scenes;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// A recorded game as a player's would be: a whole round at about 240 frames per second with the
/// window clock's uneven frame times (whole nanoseconds), played by a bot that turns toward the
/// nearest target with whole mouse counts and fires when it is on it.
/// </summary>
public static class ReplayBenchGame
{
    public static byte[] Record(GameModeType mode, float seconds, ulong seed = 17)
    {
        using var test = new TestHost(seed);
        new LaunchOptions { Autostart = true, GameDuration = seconds }.ApplyTo(test.Host);
        GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(0);
        test.Step(3);
        test.Host.Scenes.LoadScene((int)mode + 1);
        test.Step();
        ReplayRecorder recorder = ReplayRecorder.Of(test.Host);
        uint jitter = 12345;
        for (int frame = 1; recorder.RoundsEnded == 0; frame++)
        {
            Aim(test, frame);
            jitter = jitter * 1664525 + 1013904223;
            long nanos = 4_166_667 + (jitter >> 16) % 400_000 - 200_000;
            test.Host.RunFrame(nanos / 1e9);
        }
        return recorder.LastReplay!.Result!;
    }

    private static void Aim(TestHost test, int frame)
    {
        GameHost host = test.Host;
        if (host.Render.MainCamera is not { } camera) return;
        var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        Vector2? best = null;
        foreach (TargetDummy target in host.Objects.FindAll<TargetDummy>())
        {
            if (target.GetComponentInChildren<Collider>() is not { } body) continue;
            Vector3 p = camera.WorldToScreenPoint(body.Bounds.Center);
            if (p.Z <= 0f) continue;
            var s = new Vector2(p.X, p.Y);
            if (best is null || Vector2.DistanceSquared(s, centre) < Vector2.DistanceSquared(best.Value, centre)) best = s;
        }
        if (best is null) { test.MoveMouse(6, 0); return; }
        Vector2 offset = best.Value - centre;
        test.MoveMouse(MathF.Round(Math.Clamp(offset.X * 0.05f, -20f, 20f)), MathF.Round(Math.Clamp(offset.Y * 0.05f, -20f, 20f)));
        if (frame % 24 == 0) test.MouseButton(0, offset.Length() < 30f);
        else if (frame % 24 == 9) test.MouseButton(0, false);
    }
}
