using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Controls;
using Sightline.Game.Core;
using Sightline.Game.Weapons;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Weapons;

/// <summary>
/// A player for weapon tests: a view at the origin looking along +Z, the input router in desktop
/// mode (fire = left mouse held, reload = R), a weapon holder with bare weapons (a recoil node, no
/// model) under a sway pivot, and a log of every shot's tracer by frame.
/// </summary>
internal sealed class WeaponRig
{
    public required TestHost Test { get; init; }
    public required Transform View { get; init; }
    public required FP_Input Input { get; init; }
    public required WeaponController Controller { get; init; }
    public required List<WeaponExample> Weapons { get; init; }
    public required Transform Pivot { get; init; }

    /// <summary>(frame, weapon name, tracer end) of every shot fired, in order.</summary>
    public readonly List<(int Frame, string Weapon, Vector3 End)> Shots = new();

    /// <summary>(frame, effect index) of every impact effect asked for.</summary>
    public readonly List<(int Frame, int Index)> Impacts = new();

    public WeaponExample Weapon => Weapons[0];

    /// <summary>Builds the player with <paramref name="weaponCount"/> weapons named W0, W1, …; <paramref name="configure"/> runs on each before it wakes.</summary>
    public static WeaponRig Build(TestHost test, int weaponCount = 1, Action<WeaponExample>? configure = null,
        Action<WeaponController>? configureController = null)
    {
        var weapons = new List<WeaponExample>();
        WeaponRig rig = test.Build(() =>
        {
            var player = new GameObject("Player");
            var view = new GameObject("View", player.Transform);
            FP_Input input = player.AddComponent<FP_Input>(i => i.UseMobileInput = false);
            var holder = new GameObject("WeaponHolder", view.Transform);
            var pivot = new GameObject("SwayPivot", holder.Transform);
            pivot.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.2f);
            WeaponController controller = holder.AddComponent<WeaponController>(c =>
            {
                c.playerInput = input;
                c.mainCamera = view.Transform;
                c.swayPivot = pivot.Transform;
                configureController?.Invoke(c);
            });
            for (int i = 0; i < weaponCount; i++)
            {
                var go = new GameObject("W" + i, pivot.Transform);
                var recoil = new GameObject("Recoil", go.Transform);
                weapons.Add(go.AddComponent<WeaponExample>(w =>
                {
                    w.weaponController = controller;
                    w.cameraPos = view.Transform;
                    w.recoilPos = recoil.Transform;
                    w.weaponName = go.Name;
                    configure?.Invoke(w);
                }));
            }
            return new WeaponRig
            {
                Test = test, View = view.Transform, Input = input, Controller = controller, Weapons = weapons, Pivot = pivot.Transform,
            };
        });
        foreach (WeaponExample w in weapons)
        {
            WeaponExample weapon = w;
            weapon.BulletVisualRequested += (_, end) => rig.Shots.Add((test.Host.Time.FrameCount, weapon.weaponName, end));
            weapon.HitEffectRequested += (_, _, index) => rig.Impacts.Add((test.Host.Time.FrameCount, index));
        }
        return rig;
    }

    public void HoldFire() => Test.MouseButton(0, true);

    public void ReleaseFire() => Test.MouseButton(0, false);

    public List<int> ShotFrames() => Shots.ConvertAll(s => s.Frame);

    /// <summary>A static box (no target) centred at <paramref name="center"/>.</summary>
    public static GameObject Wall(TestHost test, Vector3 center, Vector3 size, int layer = 0)
    {
        return test.Build(() =>
        {
            var go = new GameObject("Wall") { Layer = layer };
            go.Transform.Position = center;
            go.Transform.LocalScale = size;
            go.AddComponent<BoxCollider>();
            return go;
        });
    }

    /// <summary>A target with a body collider and a head zone (damage ×2) above it, at <paramref name="position"/>.</summary>
    public static TargetDummy Target(TestHost test, Vector3 position)
    {
        return test.Build(() =>
        {
            var go = new GameObject("Target");
            go.Transform.Position = position;
            TargetDummy target = go.AddComponent<TargetDummy>();
            var body = new GameObject("Body", go.Transform);
            body.Transform.LocalScale = new Vector3(0.6f, 1.2f, 0.3f);
            body.AddComponent<BoxCollider>();
            body.AddComponent<TargetHitbox>(h => h.bodyPart = TargetHitbox.BodyPart.Torso);
            var head = new GameObject("Head", go.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            head.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
            head.AddComponent<TargetHitbox>(h =>
            {
                h.bodyPart = TargetHitbox.BodyPart.Head;
                h.damageMultiplier = 2f;
            });
            return target;
        });
    }

    /// <summary>A game controller with a mode, started at once.</summary>
    public static GameController Game(TestHost test, bool infiniteAmmo = false)
    {
        GameController gc = test.Build(() =>
        {
            var go = new GameObject("GameController");
            WeaponTestMode mode = go.AddComponent<WeaponTestMode>(m => m.infiniteAmmo = infiniteAmmo);
            return go.AddComponent<GameController>(c => c.currentMode = mode);
        });
        gc.missPenalty = 0f;
        gc.StartGame();
        return gc;
    }
}

/// <summary>A mode that does nothing but carry the infinite-ammunition flag.</summary>
internal sealed class WeaponTestMode : GameModeBase
{
    public override void StartMode() { }

    public override void EndMode() { }
}
