using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Platform;

/// <summary>
/// The game's sign-in form: user name and password, a sign-up page that adds a nickname, and a
/// cancel control. It collects and checks what was typed and hands it on; it never logs or keeps
/// the password once the form closes.
/// </summary>
public sealed class LoginForm : GameBehaviour
{
    public const string LoginTitle = "登录";
    public const string SignUpTitle = "注册新账号";

    public GameObject? formRoot;
    public Text? titleText;
    public InputField? userNameInput;
    public InputField? passwordInput;
    public InputField? nicknameInput;
    /// <summary>The nickname row, shown on the sign-up page only.</summary>
    public GameObject? nicknameRow;
    public Text? errorText;
    public Button? submitButton;
    public Button? switchPageButton;
    public Button? cancelButton;

    private Action<PlatformCredentials>? _onLogin;
    private Action<PlatformSignUp>? _onSignUp;
    private Action? _onCancel;

    public bool IsOpen => formRoot != null && formRoot.ActiveSelf;
    public bool IsSignUpPage { get; private set; }
    public bool IsBusy { get; private set; }

    /// <summary>The line under the fields (a check or a service error), empty when there is none.</summary>
    public string Error => errorText?.Value ?? "";

    protected override void Awake()
    {
        submitButton?.OnClick.AddListener(Submit);
        switchPageButton?.OnClick.AddListener(() => ShowPage(!IsSignUpPage));
        cancelButton?.OnClick.AddListener(Cancel);
        passwordInput?.OnSubmit.AddListener(_ => Submit());
    }

    public void Open(Action<PlatformCredentials> onLogin, Action<PlatformSignUp> onSignUp, Action onCancel)
    {
        _onLogin = onLogin;
        _onSignUp = onSignUp;
        _onCancel = onCancel;
        passwordInput?.SetTextWithoutNotify("");
        SetBusy(false);
        ShowError("");
        ShowPage(false);
        if (formRoot != null) formRoot.SetActive(true);
    }

    public void Close()
    {
        passwordInput?.SetTextWithoutNotify("");
        SetBusy(false);
        if (formRoot != null) formRoot.SetActive(false);
    }

    public void ShowPage(bool signUp)
    {
        IsSignUpPage = signUp;
        if (titleText != null) titleText.Value = signUp ? SignUpTitle : LoginTitle;
        if (nicknameRow != null) nicknameRow.SetActive(signUp);
        if (switchPageButton?.GetComponentInChildren<Text>(true) is { } s) s.Value = signUp ? "已有账号，去登录" : "没有账号？注册";
        if (submitButton?.GetComponentInChildren<Text>(true) is { } c) c.Value = signUp ? "注册并登录" : "登录";
        ShowError("");
    }

    public void ShowError(string message)
    {
        if (errorText != null) errorText.Value = message;
    }

    /// <summary>While a request runs the form cannot be sent twice; cancel stays possible.</summary>
    public void SetBusy(bool busy)
    {
        IsBusy = busy;
        if (submitButton != null)
        {
            submitButton.Interactable = !busy;
            if (busy && submitButton.GetComponentInChildren<Text>(true) is { } c) c.Value = "请稍候…";
            else if (!busy && submitButton.GetComponentInChildren<Text>(true) is { } d) d.Value = IsSignUpPage ? "注册并登录" : "登录";
        }
    }

    /// <summary>Checks the fields and hands them on; a missing field is said in the form and nothing is sent.</summary>
    public void Submit()
    {
        if (IsBusy) return;
        string user = (userNameInput?.Text ?? "").Trim();
        string password = passwordInput?.Text ?? "";
        string nickname = (nicknameInput?.Text ?? "").Trim();
        if (user.Length == 0 || password.Length == 0)
        {
            ShowError("请输入用户名和密码");
            return;
        }
        if (IsSignUpPage && nickname.Length == 0)
        {
            ShowError("请输入昵称");
            return;
        }
        ShowError("");
        if (IsSignUpPage) _onSignUp?.Invoke(new PlatformSignUp(user, password, nickname));
        else _onLogin?.Invoke(new PlatformCredentials(user, password));
    }

    public void Cancel()
    {
        Close();
        _onCancel?.Invoke();
    }
}
