using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Platform;

/// <summary>
/// The full-screen login mask's content: a title, a line of explanation and the controls of the
/// current state. The service shows and hides the mask's object; this only fills it.
/// </summary>
public sealed class LoginMaskView : GameBehaviour
{
    public Text? titleText;
    public Text? bodyText;
    public Button? signInButton;
    public Button? signOutButton;
    public Button? retryButton;
    public Button? realNameButton;
    public Button? quitButton;

    /// <summary>The message shown last.</summary>
    public LoginMaskMessage? Current { get; private set; }

    public void Show(LoginMaskMessage message)
    {
        Current = message;
        if (titleText != null) titleText.Value = message.Title;
        if (bodyText != null) bodyText.Value = message.Body;
        Toggle(signInButton, message.Controls.HasFlag(LoginMaskControls.SignIn));
        Toggle(signOutButton, message.Controls.HasFlag(LoginMaskControls.SignOut));
        Toggle(retryButton, message.Controls.HasFlag(LoginMaskControls.Retry));
        Toggle(realNameButton, message.Controls.HasFlag(LoginMaskControls.RealName));
        Toggle(quitButton, message.Controls.HasFlag(LoginMaskControls.Quit));
    }

    private static void Toggle(Button? button, bool on)
    {
        if (button != null) button.GameObject.SetActive(on);
    }
}
