/*
 * Collects a name and identity number, checks their form locally and hands them to the callbacks
 * given to Open. The caller owns the outcome: it marks the form busy, shows errors and closes it,
 * while Submit merely validates and forwards. Open must come before Submit or CloseByPlayer for
 * their callbacks to exist.
 */
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Platform;

/// <summary>
/// The real-name registration form the compliance check asks for: the player's name and the
/// 18-character identity number (17 digits and a digit or X). Closing it tells the platform that
/// the player declined.
/// </summary>
public sealed class RealNameForm : GameBehaviour
{
    public const int IdentityNumberLength = 18;

    public GameObject? formRoot;
    public InputField? nameInput;
    public InputField? identityInput;
    public Text? errorText;
    public Button? submitButton;
    public Button? closeButton;

    private Action<string, string>? _onSubmit;
    private Action? _onClose;

    public bool IsOpen => formRoot != null && formRoot.ActiveSelf;
    public bool IsBusy { get; private set; }
    public string Error => errorText?.Value ?? "";

    protected override void Awake()
    {
        submitButton?.OnClick.AddListener(Submit);
        closeButton?.OnClick.AddListener(CloseByPlayer);
        if (identityInput != null) identityInput.CharacterLimit = IdentityNumberLength;
    }

    public void Open(Action<string, string> onSubmit, Action onClose)
    {
        _onSubmit = onSubmit;
        _onClose = onClose;
        SetBusy(false);
        ShowError("");
        if (formRoot != null) formRoot.SetActive(true);
    }

    /// <summary>
    /// Used by the service as well, so it does not invoke _onClose; a verdict that closes the form
    /// is not reported as a refusal. The identity number is wiped here, while the name stays for
    /// the next opening.
    /// </summary>
    public void Close()
    {
        SetBusy(false);
        identityInput?.SetTextWithoutNotify("");
        if (formRoot != null) formRoot.SetActive(false);
    }

    public void ShowError(string message)
    {
        if (errorText != null) errorText.Value = message;
    }

    public void SetBusy(bool busy)
    {
        IsBusy = busy;
        if (submitButton != null) submitButton.Interactable = !busy;
    }

    /// <summary>True for 17 digits followed by a digit or X (either case).</summary>
    public static bool IsWellFormedIdentityNumber(string value) =>
        value.Length == IdentityNumberLength
        && value.AsSpan(0, IdentityNumberLength - 1).IndexOfAnyExceptInRange('0', '9') < 0
        && (char.IsAsciiDigit(value[^1]) || value[^1] is 'X' or 'x');

    public void Submit()
    {
        // Blocks a second submission while one is pending, including calls that bypass the
        // disabled button.
        if (IsBusy) return;
        string name = (nameInput?.Text ?? "").Trim();
        string id = (identityInput?.Text ?? "").Trim();
        if (name.Length == 0)
        {
            ShowError("请输入真实姓名");
            return;
        }
        if (!IsWellFormedIdentityNumber(id))
        {
            ShowError("身份证号应为 18 位（最后一位可为 X）");
            return;
        }
        ShowError("");
        // A trailing x is upper-cased, so "x" and "X" submit the same number.
        _onSubmit?.Invoke(name, id.ToUpperInvariant());
    }

    public void CloseByPlayer()
    {
        Close();
        _onClose?.Invoke();
    }
}
