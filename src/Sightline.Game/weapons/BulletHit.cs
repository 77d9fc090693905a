using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Weapons;

/// <summary>
/// The sound of an impact effect: each time its pooled effect is taken out (becomes active), one
/// of <see cref="hitSounds"/>, drawn uniformly from the host's random source, is played once on
/// <see cref="audioSource"/>. Without a source or without clips it stays silent. The enable that
/// comes with the object's creation is not a use (a pool makes its effects up front, active, and
/// puts them away at once), so it plays nothing.
/// </summary>
public sealed class BulletHit : Behaviour
{
    /// <summary>Impact clips; one is drawn per activation.</summary>
    public List<AudioClip?>? hitSounds = new();

    /// <summary>The source on the effect; taken from the effect's own object when not set.</summary>
    public AudioSource? audioSource;

    private bool _created;

    protected override void Awake()
    {
        _created = true;
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (_created)
        {
            _created = false;
            return;
        }
        if (audioSource == null || hitSounds is null || hitSounds.Count == 0) return;
        AudioClip? clip = hitSounds[Host.Random.Range(0, hitSounds.Count)];
        if (clip is not null) audioSource.PlayOneShot(clip);
    }
}
