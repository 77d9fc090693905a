using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.Game.Scenes;

namespace Sightline.TestSupport;

/// <summary>
/// Plays and records whole games on the headless host: a mode, a seed, a round length and an input
/// script (called before every frame), from the lobby into the scene as a player goes, until the
/// round ends. The bot aims at the nearest target through whole mouse counts, as a player's mouse
/// would send them, and fires when the crosshair is on it.
/// </summary>
public static class ReplayGames
{
    public delegate void InputScript(TestHost test, int frame);

    public sealed record Recorded(byte[] File, ReplayHeader Header, float Score, List<ulong> FrameHashes);

    public static Recorded Play(GameModeType mode, ulong seed, InputScript script, float seconds = 3f, float frameTime = 1f / 60f,
        bool hashEveryFrame = false, Func<int, float>? frameTimes = null, string? dataDirectory = null, Action<TestHost>? setup = null)
    {
        using var test = new TestHost(seed, dataDirectory, frameTime);
        new LaunchOptions { Autostart = true, GameDuration = seconds }.ApplyTo(test.Host);
        setup?.Invoke(test);
        GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(0);
        test.Step(3);
        test.Host.Scenes.LoadScene((int)mode + 1);
        test.Step();
        ReplayRecorder recorder = ReplayRecorder.Of(test.Host);
        var hashes = new List<ulong>();
        for (int frame = 1; recorder.RoundsEnded == 0; frame++)
        {
            if (frame > 100_000) throw new TimeoutException("the round did not end");
            script(test, frame);
            test.Step(1, frameTimes?.Invoke(frame));
            if (hashEveryFrame) hashes.Add(ReplayStateHash.Compute(test.Host));
        }
        byte[] file = recorder.LastReplay!.Result ?? throw new InvalidOperationException("the replay was not encoded");
        return new Recorded(file, recorder.LastHeader!, GameController.Instance!.totalScore, hashes);
    }

    /// <summary>
    /// A game as a player's would be recorded on a fast machine: a whole round at about 240 frames
    /// per second with the window clock's uneven frame times (whole nanoseconds), played by the bot
    /// at that frame rate's pace (a twentieth of the way to the target a frame, fire every tenth of a
    /// second). The benchmarks' replay.
    /// </summary>
    public static byte[] RecordAt240(GameModeType mode, float seconds, ulong seed = 17)
    {
        uint jitter = 12345;
        float FrameTime(int frame)
        {
            jitter = jitter * 1664525 + 1013904223;
            long nanos = 4_166_667 + (jitter >> 16) % 400_000 - 200_000;
            return (float)(nanos / 1e9);
        }
        return Play(mode, seed, AimBot(gain: 0.05f, maxCounts: 20f, firePeriod: 24, searchCounts: 6), seconds,
            frameTime: 1f / 240f, frameTimes: FrameTime).File;
    }

    public static void Idle(TestHost test, int frame) { }

    public static void HoldFire(TestHost test, int frame)
    {
        if (frame == 5) test.MouseButton(0, true);
    }

    /// <summary>Turns hard left and right and up and down, in uneven bursts, firing now and then.</summary>
    public static InputScript WildTurning(int salt) => (test, frame) =>
    {
        int phase = (frame * 7 + salt * 13) % 97;
        test.MoveMouse(phase < 50 ? 37 + salt : -41 - salt, phase % 3 == 0 ? 11 : -9);
        if (frame % 23 == 0) test.MouseButton(0, true);
        if (frame % 23 == 2) test.MouseButton(0, false);
    };

    /// <summary>Opens the settings (the game stands still), waits, closes them, and plays on.</summary>
    public static void Pausing(TestHost test, int frame)
    {
        if (frame is 30 or 90) test.PressKey(KeyCode.Escape);
        if (frame is 31 or 91) test.ReleaseKey(KeyCode.Escape);
        Bot(test, frame);
    }

    /// <summary>Aims at the nearest live target with whole mouse counts and fires when on it (tuned for 60 frames a second).</summary>
    public static void Bot(TestHost test, int frame) => s_bot60(test, frame);

    private static readonly InputScript s_bot60 = AimBot(gain: 0.15f, maxCounts: 60f, firePeriod: 8, searchCounts: 25);

    /// <summary>
    /// The bot with its own pace: each frame it turns <paramref name="gain"/> of the way to the
    /// nearest target (at most <paramref name="maxCounts"/> counts), and every
    /// <paramref name="firePeriod"/> frames it presses fire when the crosshair is on it; with no
    /// target in view it turns <paramref name="searchCounts"/> to the right.
    /// </summary>
    public static InputScript AimBot(float gain, float maxCounts, int firePeriod, int searchCounts) => (test, frame) =>
    {
        GameHost host = test.Host;
        if (host.Render.MainCamera is not { } camera) return;
        var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        Vector2? best = null;
        foreach (TargetDummy target in host.Objects.FindAll<TargetDummy>())
        {
            if (target.GetComponentInChildren<Sightline.Engine.Physics.Collider>() is not { } body) continue;
            Vector3 screen = camera.WorldToScreenPoint(body.Bounds.Center);
            if (screen.Z <= 0f) continue;
            var p = new Vector2(screen.X, screen.Y);
            if (best is null || Vector2.DistanceSquared(p, centre) < Vector2.DistanceSquared(best.Value, centre)) best = p;
        }
        if (best is null) { test.MoveMouse(searchCounts, 0); return; }
        Vector2 offset = best.Value - centre;
        test.MoveMouse(MathF.Round(Math.Clamp(offset.X * gain, -maxCounts, maxCounts)), MathF.Round(Math.Clamp(offset.Y * gain, -maxCounts, maxCounts)));
        if (frame % firePeriod == 0) test.MouseButton(0, offset.Length() < 30f);
        else if (frame % firePeriod == 3 * firePeriod / 8) test.MouseButton(0, false);
    };
}
