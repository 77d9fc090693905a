using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Weapons;

/// <summary>
/// Makes a loose piece of a broken object fade before it is removed: during the last
/// <see cref="fadeDuration"/> of its <see cref="lifetime"/> (game time from its first frame) the
/// piece shrinks to nothing and, when its material is transparent, loses its opacity. It only
/// looks; whoever made the piece schedules its removal.
/// </summary>
public sealed class FragmentFader : Behaviour
{
    private const float MinScale = 0.05f;

    /// <summary>Game seconds from the first frame to the removal of the piece.</summary>
    public float lifetime = 5f;

    /// <summary>Length of the fade at the end of <see cref="lifetime"/>, seconds.</summary>
    public float fadeDuration = 0.6f;

    private double _endAt;
    private Vector3 _startScale;
    private MeshRenderer? _renderer;
    private Color _startColor;
    private bool _fadeAlpha;

    protected override void Start()
    {
        _endAt = Host.Time.TimeAsDouble + lifetime;
        _startScale = Transform.LocalScale;
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null)
        {
            _startColor = _renderer.EffectiveColor;
            _fadeAlpha = _renderer.Material is { Transparent: true };
        }
    }

    protected override void Update()
    {
        float remaining = (float)(_endAt - Host.Time.TimeAsDouble);
        if (remaining >= fadeDuration) return;
        float k = fadeDuration > 0f ? Mathf.Clamp01(remaining / fadeDuration) : 0f;
        // Never quite zero: a body whose box has no size has no inertia to turn by.
        Transform.LocalScale = _startScale * MathF.Max(k, MinScale);
        if (_fadeAlpha && _renderer != null) _renderer.SetColor(_startColor.WithAlpha(_startColor.A * k));
    }
}
