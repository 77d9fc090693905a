using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Game.Crosshair;

/// <summary>
/// Shows a crosshair configuration in the middle of the screen while the player edits it, before
/// it is applied: four lines, a ring and a dot under the renderer's root, drawn over the live
/// crosshair, with the live crosshair's geometry (<see cref="CrosshairShape"/>) at spread 0. One
/// per host, reached through <see cref="Instance"/>; <see cref="Ensure"/> makes it on the
/// renderer's object, so it lives as long as the renderer does.
/// <para>
/// Its parts hang from "PreviewRoot", stretched over the renderer's root as its last child so it
/// draws on top. Without a scene-set <see cref="previewRoot"/> and without a renderer root it
/// warns once and stays unusable. The ring picture is made again only when the ring thickness it
/// was made for differs from the one shown, whether the caller passed a new record or edited the
/// shown one in place. If the renderer's root is replaced (a scene-given root went with its
/// scene), the parts are rebuilt under the new one at the next redraw; the parts go with the
/// preview when it is destroyed.
/// </para>
/// </summary>
public sealed class CrosshairPreview : GameBehaviour
{
    public const string RootName = "PreviewRoot";
    public const string MissingRendererWarning = "[CrosshairPreview] CrosshairManager或crosshairRoot未设置，预览功能将不可用";

    /// <summary>Ring thickness the first ring picture is made for, before any configuration is shown.</summary>
    public const float InitialCircleThickness = 2f;

    private static readonly string[] s_lineNames = ["Top", "Bottom", "Left", "Right"];
    private static readonly HostSingleton<CrosshairPreview> s_instance = new();

    /// <summary>Parent of the parts; set in the scene, or built under the renderer's root.</summary>
    public RectTransform? previewRoot;

    /// <summary>Top, Bottom, Left, Right.</summary>
    public Image?[] previewCrossLines = new Image?[4];

    public RawImage? previewCircle;
    public Image? previewDot;
    public Texture2D? previewCircleTexture;

    /// <summary>The configuration shown (the caller's record); none at first.</summary>
    public CrosshairConfig? previewConfig;

    public bool isPreviewVisible;

    private float _textureThickness = float.NaN;
    private bool _ownsRoot;
    private bool _usable;

    /// <summary>The preview of the current host, or null.</summary>
    public static CrosshairPreview? Instance => s_instance.Instance;

    /// <summary>
    /// The preview, made on the renderer's object when there is none yet. Without a renderer it is
    /// made on an object of its own, which warns and draws nothing.
    /// </summary>
    public static CrosshairPreview Ensure()
    {
        if (Instance is CrosshairPreview existing) return existing;
        CrosshairManager? manager = CrosshairManager.Instance;
        var go = new GameObject("CrosshairPreview", manager is not null ? manager.Transform : null);
        return go.AddComponent<CrosshairPreview>();
    }

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this, surviveSceneLoads: false)) return;
        _usable = previewRoot != null || RendererRoot() is not null;
        if (!_usable)
        {
            Host.Log.Warning(MissingRendererWarning);
            return;
        }
        EnsureParts();
        HidePreview();
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
        if (_ownsRoot && previewRoot != null) Destroy(previewRoot.GameObject);
        previewCircleTexture = null;
    }

    /// <summary>Shows <paramref name="config"/> (kept by reference: later edits show at the next <see cref="UpdatePreview"/>).</summary>
    public void ShowPreview(CrosshairConfig config)
    {
        previewConfig = config;
        SetPreviewVisible(true);
        UpdatePreview();
    }

    /// <summary>Replaces the shown configuration and redraws; a new ring thickness makes a new ring picture.</summary>
    public void UpdatePreviewConfig(CrosshairConfig config)
    {
        if (previewConfig is not null && config is not null && !Mathf.Approximately(previewConfig.circleThickness, config.circleThickness))
            DiscardRingTexture();
        previewConfig = config;
        UpdatePreview();
    }

    /// <summary>Redraws the shown configuration; nothing while hidden or before one is shown.</summary>
    public void UpdatePreview()
    {
        if (!_usable || previewConfig is null || !isPreviewVisible) return;
        EnsureParts();
        CrosshairConfig config = previewConfig;
        CrosshairShape shape = CrosshairShape.From(config, 0f);

        for (int i = 0; i < previewCrossLines.Length; i++)
        {
            Image? line = previewCrossLines[i];
            if (line is null) continue;
            line.Enabled = shape.ShowCross;
            if (!shape.ShowCross) continue;
            var which = (CrosshairLine)i;
            line.Color = shape.Color;
            line.RectTransform.SizeDelta = shape.LineSize(which);
            line.RectTransform.AnchoredPosition = shape.LinePosition(which);
        }

        if (previewCircle is not null)
        {
            previewCircle.Enabled = shape.ShowCircle;
            if (shape.ShowCircle)
            {
                if (previewCircleTexture is null || !Mathf.Approximately(_textureThickness, config.circleThickness))
                    MakeRingTexture(config.circleThickness);
                previewCircle.Color = shape.Color;
                previewCircle.RectTransform.SizeDelta = new Vector2(shape.CircleSize, shape.CircleSize);
            }
        }

        if (previewDot is not null)
        {
            previewDot.Enabled = shape.ShowDot;
            if (shape.ShowDot)
            {
                previewDot.Color = shape.Color;
                previewDot.RectTransform.SizeDelta = new Vector2(shape.DotSize, shape.DotSize);
            }
        }
    }

    public void HidePreview() => SetPreviewVisible(false);

    /// <summary>Stores the flag and shows or hides the preview root.</summary>
    public void SetPreviewVisible(bool visible)
    {
        isPreviewVisible = visible;
        if (previewRoot != null) previewRoot.GameObject.SetActive(visible);
    }

    private static RectTransform? RendererRoot()
    {
        CrosshairManager? manager = CrosshairManager.Instance;
        return manager is not null && manager.crosshairRoot != null ? manager.crosshairRoot : null;
    }

    private void DiscardRingTexture()
    {
        previewCircleTexture = null;
        _textureThickness = float.NaN;
    }

    private void MakeRingTexture(float circleThickness)
    {
        previewCircleTexture = CrosshairRingTexture.Generate(circleThickness * 2f);
        _textureThickness = circleThickness;
        if (previewCircle is not null) previewCircle.Texture = previewCircleTexture;
    }

    /// <summary>Builds the root (when it is ours and missing) and the parts under it.</summary>
    private void EnsureParts()
    {
        if (previewRoot == null || (_ownsRoot && previewRoot.IsDestroyed))
        {
            RectTransform? parent = RendererRoot();
            if (parent is null) return;
            var rootObject = new GameObject(RootName, parent.Transform);
            previewRoot = rootObject.AddComponent<RectTransform>();
            previewRoot.Pivot = new Vector2(0.5f, 0.5f);
            previewRoot.Stretch();
            rootObject.SetActive(isPreviewVisible);
            _ownsRoot = true;
            previewCrossLines = new Image?[4];
            previewCircle = null;
            previewDot = null;
        }
        for (int i = 0; i < previewCrossLines.Length; i++)
            if (previewCrossLines[i] == null) previewCrossLines[i] = Part<Image>("PreviewCrossLine_" + s_lineNames[i]);
        if (previewCircle == null)
        {
            previewCircle = Part<RawImage>("PreviewCircle");
            if (previewCircleTexture is null) MakeRingTexture(previewConfig?.circleThickness ?? InitialCircleThickness);
            else previewCircle.Texture = previewCircleTexture;
        }
        if (previewDot == null) previewDot = Part<Image>("PreviewDot");
    }

    private T Part<T>(string name) where T : Graphic, new()
    {
        var go = new GameObject(name, previewRoot!.Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return go.AddComponent<T>(g => g.RaycastTarget = false);
    }
}
