using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Core;

namespace Sightline.Game.Settings;

/// <summary>
/// The modal settings screen of the lobby and of every training scene. While it is open the game
/// clock stands still; closing it applies what was changed. The layout editor hides it while the
/// on-screen controls are edited and calls <see cref="Show"/> again when it closes.
/// </summary>
public sealed class SettingsPanel : GameBehaviour
{
    /// <summary>Shown and hidden as the panel.</summary>
    public GameObject? panelRoot;

    /// <summary>The game paused while the panel is open (the scene's controller when not set).</summary>
    public GameController? gameController;

    /// <summary>The panel belongs to the lobby.</summary>
    public bool isInLobby;

    /// <summary>Lobby only: controls hidden in the lobby and shown while the layout editor is open.</summary>
    public GameObject?[] hideUI = [];

    /// <summary>Lobby only: shown while the layout editor is open.</summary>
    public GameObject? openUI;

    /// <summary>Lobby only: hidden when the layout editor closes.</summary>
    public GameObject? lookPad;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsOpen => panelRoot != null && panelRoot.ActiveSelf;

    protected override void Awake()
    {
        if (gameController == null) gameController = GameController.Instance;
    }

    protected override void Start()
    {
        if (isInLobby) SetAll(hideUI, false);
        Hide();
    }

    /// <summary>Opens the panel and pauses the game.</summary>
    public void Show()
    {
        PlayUIClick();
        if (panelRoot != null) panelRoot.SetActive(true);
        if (gameController != null) gameController.PauseGame();
    }

    /// <summary>Closes the panel, applies the settings and lets the game run again.</summary>
    public void Hide()
    {
        PlayUIClick();
        if (gameController != null) gameController.ResumeGame();
        if (panelRoot != null) panelRoot.SetActive(false);
    }

    /// <summary>Called by the layout editor when it opens: in the lobby the game's controls appear to be edited.</summary>
    public void OpenButtonCustomizer()
    {
        if (!isInLobby) return;
        SetAll(hideUI, true);
        if (openUI != null) openUI.SetActive(true);
    }

    /// <summary>Called by the layout editor when it closes: in the lobby the game's controls go away again.</summary>
    public void CloseButtonCustomizer()
    {
        if (!isInLobby) return;
        if (lookPad != null) lookPad.SetActive(false);
        SetAll(hideUI, false);
        if (openUI != null) openUI.SetActive(false);
    }

    private static void PlayUIClick() => FXAudioManager.Instance?.PlayUIClickSound();

    private static void SetAll(GameObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (GameObject? o in objects)
            if (o != null) o.SetActive(active);
    }
}
