using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;

namespace Sightline.Game.Platform;

/// <summary>One mode tab of the leaderboard panel: tinted when selected, with a black label then and a white one otherwise.</summary>
public sealed class LeaderboardModeTab : GameBehaviour
{
    public Text? labelText;
    public Image? tabBackground;
    /// <summary>When unset, the button on the tab's own object.</summary>
    public Button? tabButton;

    private Action<GameModeType>? _onClicked;

    public GameModeType ModeType { get; private set; }

    public void Setup(GameModeType modeType, string displayName, Action<GameModeType> onClicked)
    {
        ModeType = modeType;
        _onClicked = onClicked;
        if (labelText != null) labelText.Value = displayName;
        Button? button = tabButton ?? GetComponent<Button>();
        button?.OnClick.AddListener(OnTabClick);
    }

    public void SetActive(bool active, Color color)
    {
        if (tabBackground != null) tabBackground.Color = color;
        if (labelText != null) labelText.Color = active ? Color.Black : Color.White;
    }

    public void OnTabClick() => _onClicked?.Invoke(ModeType);
}
