using Sightline.Engine;

namespace Sightline.Game.Platform;

/// <summary>
/// The privacy consent: a dialog shown until the player accepts the policy once, and the stored
/// flag. Nothing is sent to the platform before consent. Without a platform client (or with an
/// empty client id) nothing would be sent at all, so the dialog is not shown then.
/// </summary>
public sealed class PrivacyPolicy : GameBehaviour
{
    /// <summary>The preference key of the consent flag (1 once accepted).</summary>
    public const string AcceptedKey = "PrivacyPolicyAccepted";

    private static readonly HostEvent<Action> s_onPrivacyAccepted = new();

    /// <summary>The consent dialog; hidden in the scene until this component shows it.</summary>
    public GameObject? privacyPolicyPanel;

    /// <summary>The policy page; only an http or https address is opened.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Raised when the player accepts.</summary>
    public static event Action? OnPrivacyAccepted
    {
        add => s_onPrivacyAccepted.Add(value);
        remove => s_onPrivacyAccepted.Remove(value);
    }

    /// <summary>True when the preference store holds 1 under <see cref="AcceptedKey"/>.</summary>
    public static bool IsAccepted => GameHost.Current.Prefs.GetInt(AcceptedKey, 0) == 1;

    protected override void Awake()
    {
        bool platformConfigured = PlatformClients.Current is not null && PlatformClients.Configuration.ClientId.Length > 0;
        if (!IsAccepted && platformConfigured && privacyPolicyPanel != null) privacyPolicyPanel.SetActive(true);
    }

    /// <summary>Stores the consent at once (it must survive a crash right after), hides the dialog, tells the platform side.</summary>
    public void AcceptPrivacyPolicy()
    {
        Host.Prefs.SetInt(AcceptedKey, 1);
        Host.Prefs.Save();
        if (privacyPolicyPanel != null) privacyPolicyPanel.SetActive(false);
        s_onPrivacyAccepted.Handlers?.Invoke();
    }

    /// <summary>Declining the policy ends the game: it cannot run its platform side without consent.</summary>
    public void DeclinePrivacyPolicy() => Host.Application.Quit();

    /// <summary>Opens the policy page in the browser (http or https only).</summary>
    public void OpenPrivacyPolicyURL()
    {
        if (!Host.Application.OpenUrl(privacyPolicyUrl))
            Host.Log.Warning("[PrivacyPolicy] 隐私政策地址无效，未打开：" + privacyPolicyUrl);
    }
}
