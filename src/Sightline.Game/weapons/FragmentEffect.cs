using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Weapons;

/// <summary>
/// Breaks an object whose pieces were prepared as the children of its child "Fragments": at the
/// first frame the pieces are hidden; the first <see cref="TriggerBreak(Vector3, Vector3)"/> plays
/// the break's particles and sound at the hit point, shows the pieces, after
/// <see cref="physicsDelay"/> frees their rigid bodies and pushes them away from the hit point
/// with a random spin, and <see cref="destroyDelay"/> later removes them (they fade out first).
/// A shot that meets the object breaks it (<see cref="IShotReceiver"/>).
/// <para>
/// The object's own renderer and colliders go the moment it breaks: the pieces take its place, so
/// the whole object must not stay drawn around them, and they must not start inside its static
/// box, which would throw them out of it, nor may later shots stop at an object no longer there.
/// </para>
/// </summary>
public sealed class FragmentEffect : GameBehaviour, IShotReceiver
{
    public const string FragmentsName = "Fragments";
    public const string BreakSoundName = "BreakSound";

    /// <summary>Impulse of the explosion on each piece.</summary>
    public float explosionForce = 15f;

    public float explosionRadius = 3f;

    /// <summary>Upward lift of the explosion.</summary>
    public float upwardsModifier = 5f;

    /// <summary>Half-range of the random spin impulse per axis.</summary>
    public float randomTorque = 5f;

    /// <summary>Seconds from the push to the removal of the pieces.</summary>
    public float destroyDelay = 5f;

    /// <summary>Seconds from showing the pieces to the push.</summary>
    public float physicsDelay = 0.05f;

    /// <summary>Played at the hit point (optional).</summary>
    public ParticleSystem? breakParticle;

    /// <summary>Played once at the hit point as a positional sound (optional).</summary>
    public AudioClip? breakSound;

    /// <summary>Holder of the prepared pieces; the child "Fragments" when not set.</summary>
    public Transform? fragmentsParent;

    /// <summary>The break has started.</summary>
    public bool hasBroken;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();

    protected override void Start()
    {
        if (fragmentsParent == null) fragmentsParent = Transform.Find(FragmentsName);
        if (fragmentsParent == null) return;
        for (int i = 0; i < fragmentsParent.ChildCount; i++) fragmentsParent.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>Starts the break once; the hit direction is not used.</summary>
    public void TriggerBreak(Vector3 hitPoint, Vector3 hitDirection)
    {
        if (hasBroken) return;
        hasBroken = true;
        StartCoroutine(Break(hitPoint));
    }

    /// <summary>The break at the object's own position.</summary>
    public void TriggerBreak() => TriggerBreak(Transform.Position, Vector3.UnitY);

    public void OnShotHit(Vector3 hitPoint, Vector3 hitDirection, float damage) => TriggerBreak(hitPoint, hitDirection);

    private IEnumerator Break(Vector3 hitPoint)
    {
        if (breakParticle != null)
        {
            breakParticle.Transform.Position = hitPoint;
            breakParticle.Play();
        }
        if (breakSound is not null) PlaySoundAt(breakSound, hitPoint);
        HideWholeObject();
        if (fragmentsParent == null) yield break;

        for (int i = 0; i < fragmentsParent.ChildCount; i++) fragmentsParent.GetChild(i).GameObject.SetActive(true);
        yield return new WaitForSeconds(physicsDelay);

        if (fragmentsParent == null) yield break;
        _bodies.Clear();
        fragmentsParent.GameObject.GetComponentsInChildren(_bodies);
        DeterministicRandom random = Host.Random;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            body.IsKinematic = false;
            body.AddExplosionForce(explosionForce, hitPoint, explosionRadius, upwardsModifier, ForceMode.Impulse);
            float tx = random.Range(-randomTorque, randomTorque);
            float ty = random.Range(-randomTorque, randomTorque);
            float tz = random.Range(-randomTorque, randomTorque);
            body.AddTorque(new Vector3(tx, ty, tz), ForceMode.Impulse);
            FragmentFader? fader = body.GetComponent<FragmentFader>() ?? body.GameObject.AddComponent<FragmentFader>();
            fader.lifetime = destroyDelay;
        }
        _bodies.Clear();
        yield return new WaitForSeconds(destroyDelay);

        if (fragmentsParent == null) yield break;
        for (int i = 0; i < fragmentsParent.ChildCount; i++) Destroy(fragmentsParent.GetChild(i).GameObject);
    }

    private void HideWholeObject()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = false;
        _colliders.Clear();
    }

    private void PlaySoundAt(AudioClip clip, Vector3 point)
    {
        Transform? holder = Transform.Find(BreakSoundName);
        AudioSource? source = holder != null ? holder.GameObject.GetComponent<AudioSource>() : null;
        if (source == null)
        {
            var go = new GameObject(BreakSoundName, Transform);
            source = go.AddComponent<AudioSource>(s => s.SpatialBlend = 1f);
        }
        source.Transform.Position = point;
        source.PlayOneShot(clip);
    }
}
