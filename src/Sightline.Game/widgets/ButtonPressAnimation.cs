using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Tweening;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// Tactile feedback for a button: while pressed it shrinks to <see cref="pressScale"/> and fades to
/// <see cref="pressAlpha"/>; on release it springs back to its rest scale and full opacity from
/// wherever the press had got to. The opacity is carried by a <see cref="CanvasGroup"/> on the
/// object (added when missing).
/// <para>
/// The animations count real time, not game time: the settings panel pauses the game (time
/// scale 0) while its buttons are in use, and a game-time press would stay shrunk and faded
/// until the game resumed.
/// </para>
/// </summary>
public sealed class ButtonPressAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Scale factor while pressed.</summary>
    public float pressScale = 0.92f;

    /// <summary>Opacity while pressed.</summary>
    public float pressAlpha = 0.7f;

    /// <summary>Seconds (real time) of the press tweens.</summary>
    public float pressDuration = 0.15f;

    /// <summary>Seconds (real time) of the release tweens.</summary>
    public float releaseDuration = 0.2f;

    /// <summary>Apply <see cref="pressEase"/> and <see cref="releaseEase"/>; linear otherwise.</summary>
    public bool useEase = true;

    public Ease pressEase = Ease.OutCubic;

    /// <summary>Overshoots and settles.</summary>
    public Ease releaseEase = Ease.OutElastic;

    public bool enableScale = true;
    public bool enableAlpha = true;

    /// <summary>The behaviour reacts to presses.</summary>
    public bool isEnabled = true;

    /// <summary>The button whose interactable state gates the press: the own button unless the scene set one.</summary>
    public Button? targetButton;

    /// <summary>The rectangle that is scaled: the own one unless the scene set one.</summary>
    public RectTransform? rectTransform;

    /// <summary>Carries the opacity: found on the object or added to it.</summary>
    public CanvasGroup? canvasGroup;

    public Sequence? pressTween;
    public Sequence? releaseTween;

    /// <summary>Rest scale, taken when the component is created.</summary>
    public Vector3 originalScale = Vector3.One;

    // Built once so a press allocates only its tweens.
    private Func<Vector3>? _getScale;
    private Action<Vector3>? _setScale;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;

    /// <summary>True while the press animation is still playing.</summary>
    public bool IsPressing => pressTween is not null && pressTween.IsActive;

    protected override void Awake()
    {
        if (targetButton == null) targetButton = GetComponent<Button>();
        if (rectTransform == null) rectTransform = GetComponent<RectTransform>();
        if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (rectTransform != null) originalScale = rectTransform.LocalScale;
        _getScale = () => rectTransform != null ? rectTransform.LocalScale : originalScale;
        _setScale = s => { if (rectTransform != null) rectTransform.LocalScale = s; };
        _getAlpha = () => canvasGroup != null ? canvasGroup.Alpha : 1f;
        _setAlpha = a => { if (canvasGroup != null) canvasGroup.Alpha = a; };
    }

    protected override void OnEnable() => ResetToOriginal();

    protected override void OnDisable()
    {
        StopTweens();
        ResetToOriginal();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (!isEnabled || targetButton == null || !targetButton.IsInteractable()) return;
        StopTweens();
        pressTween = NewSequence();
        if (enableScale && pressScale < 1f) pressTween.Join(Eased(Host.Tweens.To(_getScale!, _setScale!, originalScale * pressScale, pressDuration), pressEase));
        if (enableAlpha && pressAlpha < 1f) pressTween.Join(Eased(Host.Tweens.To(_getAlpha!, _setAlpha!, pressAlpha, pressDuration), pressEase));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !isEnabled) return;
        pressTween?.Kill();
        Release();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // After the press has finished, leaving does nothing: the release waits for the lift.
        if (!IsPressing) return;
        pressTween!.Kill();
        Release();
    }

    /// <summary>Rest scale and full opacity at once.</summary>
    public void ResetToOriginal()
    {
        if (rectTransform != null) rectTransform.LocalScale = originalScale;
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    private void Release()
    {
        releaseTween?.Kill();
        releaseTween = NewSequence();
        if (enableScale) releaseTween.Join(Eased(Host.Tweens.To(_getScale!, _setScale!, originalScale, releaseDuration), releaseEase));
        if (enableAlpha) releaseTween.Join(Eased(Host.Tweens.To(_getAlpha!, _setAlpha!, 1f, releaseDuration), releaseEase));
    }

    private void StopTweens()
    {
        pressTween?.Kill();
        releaseTween?.Kill();
    }

    private Sequence NewSequence() => Host.Tweens.Sequence().SetUpdate(true).SetLink(GameObject);

    private Tween<T> Eased<T>(Tween<T> tween, Ease ease) where T : struct => useEase ? tween.SetEase(ease) : tween;
}
