using System.Numerics;
using Sightline.Game.Core;

namespace Sightline.Game.Weapons;

/// <summary>One resolved shot: what was met, where, and (for an obstacle) who wants to hear of it.</summary>
public readonly record struct ShotOutcome(ShotOutcomeKind Kind, Vector3 Point, Vector3 Normal, TargetDummy? Target, IShotReceiver? Receiver);
