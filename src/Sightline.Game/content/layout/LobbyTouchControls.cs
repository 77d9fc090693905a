using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Player;

namespace Sightline.Game.Content.Layout;

/// <summary>
/// The on-screen controls in the lobby, where nothing is played: the same controls as a training
/// scene's, with their stored layout, shown only while the layout editor is open so the player
/// can arrange them before a game.
/// </summary>
public static class LobbyTouchControls
{
    /// <summary>Builds the controls canvas (hidden outside the editor) and returns its object.</summary>
    public static GameObject Build()
    {
        TouchControlsLayout.Build(out Canvas canvas);
        CanvasGroup group = canvas.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        canvas.GameObject.AddComponent<TouchControlsVisibility>(v => v.controls = group);
        return canvas.GameObject;
    }
}
