using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Core;

namespace Sightline.Game.Content.Humanoid;

/// <summary>
/// The humanoid's procedural motion, posed by its animator's states: a side-step while "run" is
/// set (legs spread and close, the leg on the side of travel reaching further, arms swinging
/// against them) and a slow breathing sway while standing. The limbs blend between the two over
/// a short time so a stop or a turn never snaps. The controller keeps facing the player while it
/// walks sideways, so the limbs move in the body's plane and the hit zones keep their outline.
/// </summary>
public sealed class HumanoidRunCycle
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";

    /// <summary>Length of one side-step at the default walking speed, seconds.</summary>
    public const float StepCycle = 0.6f;

    private const float IdleCycle = 3f;
    private const float LegSpread = 0.32f;   // radians at the widest point of a step
    private const float ArmSwing = 0.22f;
    private const float LeadShare = 1f;      // the leg toward the direction of travel
    private const float TrailShare = 0.55f;
    private const float BlendRate = 8f;      // per second

    private readonly Animator _animator;
    private readonly Transform _armLeft, _armRight, _legLeft, _legRight;
    private float _runWeight;
    private float _stepPhase;

    // "runType" as last read, with the animator's parameter version at that read: the walker
    // writes it only when its gait changes, so most frames find it unchanged without the look-up
    // by name (any write, reset or added parameter moves the version).
    private bool _runTypeRead;
    private int _runTypeVersion;
    private float _runType;

    private HumanoidRunCycle(Animator animator, Transform armLeft, Transform armRight, Transform legLeft, Transform legRight)
    {
        _animator = animator;
        _armLeft = armLeft;
        _armRight = armRight;
        _legLeft = legLeft;
        _legRight = legRight;
    }

    /// <summary>
    /// Adds the animator with the "run" and "runType" parameters and the two looping states to
    /// <paramref name="root"/>; the four limb pivots (shoulders and hips, −x side first) are what it poses.
    /// </summary>
    public static Animator Build(GameObject root, Transform armLeft, Transform armRight, Transform legLeft, Transform legRight)
    {
        return root.AddComponent<Animator>(a =>
        {
            var rig = new HumanoidRunCycle(a, armLeft, armRight, legLeft, legRight);
            a.AddBool(HumanoidTargetController.HashRun);
            a.AddFloat(HumanoidTargetController.HashRunType, HumanoidTargetController.DirRight);
            AnimatorState idle = a.AddState(IdleState, IdleCycle, loop: true);
            AnimatorState run = a.AddState(RunState, StepCycle, loop: true);
            idle.OnUpdate = rig.Idle;
            run.OnUpdate = rig.Run;
            idle.AddTransition(run).WhenBool(HumanoidTargetController.HashRun, true);
            run.AddTransition(idle).WhenBool(HumanoidTargetController.HashRun, false);
        });
    }

    private void Idle(float t)
    {
        _runWeight = Blend(_runWeight, 0f);
        Pose(DeterministicMath.Sin(t * 2f * MathF.PI) * 0.03f);
    }

    private void Run(float t)
    {
        _runWeight = Blend(_runWeight, 1f);
        _stepPhase = t;
        Pose(0f);
    }

    private float Blend(float weight, float target)
    {
        float step = BlendRate * _animator.Host.Time.DeltaTime;
        return weight < target ? MathF.Min(target, weight + step) : MathF.Max(target, weight - step);
    }

    private void Pose(float breathing)
    {
        // 0 with the feet together, 1 at the widest point; two steps per cycle.
        float spread = MathF.Abs(DeterministicMath.Sin(_stepPhase * 2f * MathF.PI)) * _runWeight;
        bool towardPlusX = RunType() < 0.5f * (HumanoidTargetController.DirLeft + HumanoidTargetController.DirRight);
        float plusShare = towardPlusX ? LeadShare : TrailShare;
        float minusShare = towardPlusX ? TrailShare : LeadShare;
        // A positive turn about +z swings a hanging limb toward +x.
        _legRight.LocalRotation = DeterministicMath.AxisAngle(Vector3.UnitZ, LegSpread * spread * plusShare);
        _legLeft.LocalRotation = DeterministicMath.AxisAngle(Vector3.UnitZ, -LegSpread * spread * minusShare);
        float arm = ArmSwing * (1f - spread) * _runWeight + breathing;
        _armRight.LocalRotation = DeterministicMath.AxisAngle(Vector3.UnitZ, arm);
        _armLeft.LocalRotation = DeterministicMath.AxisAngle(Vector3.UnitZ, -arm);
    }

    private float RunType()
    {
        int version = _animator.ParameterVersion;
        if (_runTypeRead && version == _runTypeVersion) return _runType;
        _runType = _animator.GetFloat(HumanoidTargetController.HashRunType);
        _runTypeVersion = version;
        _runTypeRead = true;
        return _runType;
    }
}
