using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Controls;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// A training scene as the game registers and loads it, on a headless host at the scenes' own 120
/// frames per second, with the objects a player touches found by name, and a player's actions:
/// turning the view with whole mouse counts, clicking the left button, clicking a HUD button.
/// With <c>autostart</c> the scene is loaded as with --autostart (the game starts by itself).
/// </summary>
internal class TrainingSceneRun : IDisposable
{
    public const float FrameTime = 1f / 120f;

    /// <summary>Degrees of view per mouse count: LookSensitivity 2 / 10.</summary>
    public const float DegreesPerCount = 0.2f;

    public TrainingSceneRun(int buildIndex, ulong seed = 1, float? gameDuration = null, bool autostart = true, string? dataDirectory = null)
    {
        Test = new TestHost(seed, dataDirectory, frameTime: FrameTime, tempDataDirectory: false);
        GameScenes.RegisterAll(Test.Host);
        Test.Host.MakeCurrent();
        new LaunchOptions { GameDuration = gameDuration, Autostart = autostart }.ApplyTo(Test.Host);
        Test.Host.Scenes.LoadSceneNow(buildIndex);
        Game = GameController.Instance ?? throw new InvalidOperationException($"Scene {buildIndex} has no game controller.");
        Hud = Game.gameHUD ?? throw new InvalidOperationException($"Scene {buildIndex} has no HUD.");
        Player = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException($"Scene {buildIndex} has no player.");
        Look = Player.GetComponent<FP_CameraLook>()!;
        Input = Player.GetComponent<FP_Input>()!;
        Eye = (GameObject.Find("Main Camera") ?? throw new InvalidOperationException($"Scene {buildIndex} has no camera.")).Transform;
    }

    public TestHost Test { get; }
    public GameController Game { get; }
    public GameHUD Hud { get; }
    public GameObject Player { get; }
    public FP_CameraLook Look { get; }
    public FP_Input Input { get; }
    public Transform Eye { get; }

    /// <summary>
    /// Turns the view onto <paramref name="point"/> with whole mouse counts, as a mouse would send
    /// them, and waits for the smoothing to settle; a second pass takes out the rounding of the first.
    /// </summary>
    public void TurnTo(Vector3 point)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Vector3 d = point - Eye.Position;
            float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI);
            float currentYaw = Player.Transform.EulerAngles.Y;
            if (currentYaw > 180f) currentYaw -= 360f;
            float dx = MathF.Round((yaw - currentYaw) / DegreesPerCount);
            float dy = MathF.Round((pitch - Look.RotationY) / DegreesPerCount);
            Test.MoveMouse(dx, dy);
            Test.StepSeconds(0.3f);
        }
    }

    /// <summary>What the centre of the view looks at, up to <paramref name="range"/>.</summary>
    public Collider? InSight(float range = 100f) =>
        Test.Host.Physics.Raycast(Eye.Position, Eye.Forward, out RaycastHit hit, range) ? hit.Collider : null;

    /// <summary>Presses and releases the left button on two frames, then lets the shot's frame end.</summary>
    public void ClickLeft()
    {
        Test.MouseButton(0, true);
        Test.Step();
        Test.MouseButton(0, false);
        Test.Step();
    }

    /// <summary>Puts the free pointer on the centre of <paramref name="button"/> and clicks it.</summary>
    public void Click(Button button)
    {
        var corners = new Vector3[4];
        button.Rect().GetWorldCorners(corners);
        Test.SetMousePosition((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        ClickLeft();
    }

    /// <summary>Clicks the start button and runs through the 3-2-1-GO countdown until the game plays.</summary>
    public void StartWithButton()
    {
        Test.Step(2);
        Click(Hud.startButton!);
        Test.StepUntil(() => Game.isGameActive, maxFrames: 600);
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Scene 1 with its mode and the live target's head.</summary>
internal sealed class AimTrainerSceneRun(ulong seed = 1, float? gameDuration = null, bool autostart = true, string? dataDirectory = null)
    : TrainingSceneRun(AimTrainerScene.BuildIndex, seed, gameDuration, autostart, dataDirectory)
{
    public AimTrainerMode Mode => (AimTrainerMode)(Game.currentMode ?? throw new InvalidOperationException("Scene 1's controller has no mode."));

    /// <summary>Runs until the debug start has begun a game and the first target stands.</summary>
    public AimTrainerSceneRun Started()
    {
        Test.StepUntil(() => Game.isGameActive && Mode.currentTarget is not null, maxFrames: 240);
        return this;
    }

    /// <summary>The centre of the live target's head zone.</summary>
    public Vector3 HeadOfTarget()
    {
        TargetDummy target = Mode.currentTarget ?? throw new InvalidOperationException("No live target.");
        foreach (Transform child in target.Transform.Children)
            if (child.GameObject.Name == "Head") return child.Position;
        throw new InvalidOperationException("The target has no head zone.");
    }
}
