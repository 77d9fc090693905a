/*
 * Creates the login mask and three dialogs on one canvas, each hidden, and adds
 * PlatformLoginService to the canvas object with references to all four. The mask's buttons are
 * connected to the service afterwards, since their handlers are its methods. The buttons of the
 * dialogs get no action here; they are handed to the component of their own dialog. The canvas
 * object itself is not deactivated, so the service does not sit on a hidden view.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Lobby;
using Sightline.Game.Platform;

namespace Sightline.Game.Content.Platform;

/// <summary>
/// Builds the sign-in service on a canvas of its own above everything the game draws: the
/// full-screen login mask (a card with the state's title, explanation and controls), the login
/// form with its sign-up page, the real-name form and the update prompt. The mask starts hidden;
/// the service shows it once the client is initialised.
/// </summary>
public static class LoginScreenLayout
{
    /// <summary>
    /// Higher than the leaderboard's 1050, so the mask and its dialogs cover that panel.
    /// </summary>
    public const int CanvasSortingOrder = 1200;

    public static readonly Vector2 MaskCardSize = new(960f, 520f);
    public static readonly Vector2 FormSize = new(820f, 720f);
    /// <summary>
    /// Size of each button on the mask; its height also sets the height of the row that holds them.
    /// </summary>
    private static readonly Vector2 s_button = new(240f, 76f);

    public static PlatformLoginService Build()
    {
        Canvas canvas = UiBuilder.CreateCanvas("PlatformLogin", CanvasSortingOrder);
        GameObject root = canvas.GameObject;

        // The mask is built first so that the dialogs become later siblings and lie over it. Built
        // in another order, the full-screen mask could cover an open form.
        LoginMaskView mask = BuildMask(canvas);
        LoginForm form = BuildLoginForm(canvas);
        RealNameForm realName = BuildRealNameForm(canvas);
        UpdatePrompt update = BuildUpdatePrompt(canvas);

        PlatformLoginService service = root.AddComponent<PlatformLoginService>(s =>
        {
            s.loginMask = mask.GameObject;
            s.maskView = mask;
            s.loginForm = form;
            s.realNameForm = realName;
            s.updatePrompt = update;
        });
        // The button fields are read back from the view and may be null by type, so a missing
        // button is skipped without an error.
        mask.signInButton?.OnClick.AddListener(service.Login);
        mask.signOutButton?.OnClick.AddListener(service.Logout);
        mask.retryButton?.OnClick.AddListener(service.StartCompliance);
        // The check answers "real name needed" again, which opens the form.
        mask.realNameButton?.OnClick.AddListener(service.StartCompliance);
        // The lambda reads service.Host when the button is pressed, not while the screen is being
        // built.
        mask.quitButton?.OnClick.AddListener(() => service.Host.Application.Quit());
        return service;
    }

    private static LoginMaskView BuildMask(Canvas canvas)
    {
        Image layer = UiBuilder.Image(canvas, PlatformPalette.Mask, "LoginMask");
        // Without insets the layer covers the whole canvas.
        layer.RectTransform.Fill();
        Text brand = LobbyWidgets.Label(layer, "SIGHTLINE", 64f, TextAnchor.MiddleCenter, PlatformPalette.Text, "Brand", bold: true);
        brand.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(800f, 90f), new Vector2(0.5f, 1f));
        Image card = UiBuilder.Image(layer, PlatformPalette.Window, "Card");
        card.CornerRadius = 26f;
        card.RectTransform.At(new Vector2(0.5f), new Vector2(0f, -40f), MaskCardSize);
        Text title = PlatformWidgets.Title(card, "");
        // The text takes 140 to 320 units from the top of the 520-high card. The controls start at
        // 520 - 48 - 76 = 396, so the two never meet.
        Text body = PlatformWidgets.Line(card, "", 140f, 180f, 30f, PlatformPalette.Muted, "Body");

        RectTransform row = UiBuilder.CreateRect(card, "Controls");
        // The row is 960 - 64 = 896 wide. Three buttons with their gaps take 3 * 240 + 2 * 24 =
        // 768, while four would take 1032, so keep that in mind when a state shows more of them.
        row.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(-64f, s_button.Y));
        HorizontalLayoutGroup h = UiBuilder.HorizontalLayout(row, spacing: 24f);
        Button signIn = Control(h, "登录", PlatformPalette.Accent, PlatformPalette.AccentText, "SignInButton");
        Button realName = Control(h, "实名认证", PlatformPalette.Accent, PlatformPalette.AccentText, "RealNameButton");
        Button retry = Control(h, "重试", PlatformPalette.Accent, PlatformPalette.AccentText, "RetryButton");
        Button signOut = Control(h, "切换账号", PlatformPalette.Secondary, PlatformPalette.Text, "SignOutButton");
        Button quit = Control(h, "退出游戏", PlatformPalette.Danger, PlatformPalette.Text, "QuitButton");

        // The layer is hidden before the view component is added, so the component begins on an
        // inactive object. The dialogs below follow the same order.
        layer.GameObject.SetActive(false);
        return layer.GameObject.AddComponent<LoginMaskView>(v =>
        {
            v.titleText = title;
            v.bodyText = body;
            v.signInButton = signIn;
            v.signOutButton = signOut;
            v.retryButton = retry;
            v.realNameButton = realName;
            v.quitButton = quit;
        });
    }

    /// <summary>
    /// Makes one mask button with an empty action; Build adds the real listener once the service
    /// exists. The caption is coloured only if the button has one.
    /// </summary>
    private static Button Control(Component row, string caption, Color color, Color text, string name)
    {
        Button b = LobbyWidgets.PressButton(row, caption, () => { }, s_button, color, 30f, name);
        if (b.Caption() is { } c) c.Color = text;
        return b;
    }

    /// <summary>
    /// One dialog serves both sign-in and sign-up: the pages share the user name and password, and
    /// the nickname row is the part that only sign-up needs.
    /// </summary>
    private static LoginForm BuildLoginForm(Canvas canvas)
    {
        (Image layer, Image window) = PlatformWidgets.Dialog(canvas, "LoginForm", FormSize, PlatformPalette.Dim);
        Text title = PlatformWidgets.Title(window, LoginForm.LoginTitle);
        // The fields follow each other in steps of 96 units (150, 246, 342), and the error line
        // comes after them at 440.
        InputField user = PlatformWidgets.Field(window, "用户名", "输入用户名", 150f, ContentType.Standard, "UserName", out _);
        InputField password = PlatformWidgets.Field(window, "密码", "输入密码（至少 8 位）", 246f, ContentType.Password, "Password", out _);
        // The whole row is kept here, unlike for the other two fields, because hiding only the
        // input would leave its caption behind.
        InputField nickname = PlatformWidgets.Field(window, "昵称", "排行榜上显示的名字", 342f, ContentType.Standard, "Nickname", out RectTransform nicknameRow);
        user.CharacterLimit = 32;
        password.CharacterLimit = 128;
        nickname.CharacterLimit = 32;
        Text error = PlatformWidgets.Line(window, "", 440f, 56f, 26f, PlatformPalette.Error, "Error");

        (Button submit, Button cancel) = PlatformWidgets.AnswerPair(window, 120f, "登录", "SubmitButton", "取消", "CancelButton");
        // Takes 36 to 96 units above the bottom. The answer pair is therefore raised to 120 here,
        // while the other dialogs have it at 48.
        Button switchPage = PlatformWidgets.BottomButton(window, "没有账号？注册", () => { }, 0f, 36f, new Vector2(360f, 60f), PlatformPalette.Window, "SwitchPageButton", PlatformPalette.Accent);

        // The form starts on the sign-in page, in line with LoginTitle and the "登录" caption of the
        // submit button.
        nicknameRow.GameObject.SetActive(false);
        layer.GameObject.SetActive(false);
        return layer.GameObject.AddComponent<LoginForm>(f =>
        {
            // The root is the full-screen layer that also carries this component, so hiding the
            // form removes the dimmed background with it.
            f.formRoot = layer.GameObject;
            f.titleText = title;
            f.userNameInput = user;
            f.passwordInput = password;
            f.nicknameInput = nickname;
            f.nicknameRow = nicknameRow.GameObject;
            f.errorText = error;
            f.submitButton = submit;
            f.switchPageButton = switchPage;
            f.cancelButton = cancel;
        });
    }

    private static RealNameForm BuildRealNameForm(Canvas canvas)
    {
        (Image layer, Image window) = PlatformWidgets.Dialog(canvas, "RealNameForm", new Vector2(820f, 620f), PlatformPalette.Dim);
        // The title and the hint are fixed texts, so the form gets no reference to them.
        PlatformWidgets.Title(window, "实名认证");
        PlatformWidgets.Line(window, "根据国家防沉迷规定，请填写真实身份信息。", 124f, 44f, 26f, PlatformPalette.Muted, "Hint");
        InputField name = PlatformWidgets.Field(window, "姓名", "真实姓名", 190f, ContentType.Standard, "Name", out _);
        InputField id = PlatformWidgets.Field(window, "身份证号", "18 位身份证号", 286f, ContentType.Standard, "IdentityNumber", out _);
        name.CharacterLimit = 32;
        // The error line keeps its place at 384 even when empty, so a message does not shift the
        // controls.
        Text error = PlatformWidgets.Line(window, "", 384f, 56f, 26f, PlatformPalette.Error, "Error");
        (Button submit, Button close) = PlatformWidgets.AnswerPair(window, 48f, "提交", "SubmitButton", "关闭", "CloseButton");
        layer.GameObject.SetActive(false);
        return layer.GameObject.AddComponent<RealNameForm>(f =>
        {
            f.formRoot = layer.GameObject;
            f.nameInput = name;
            f.identityInput = id;
            f.errorText = error;
            f.submitButton = submit;
            f.closeButton = close;
        });
    }

    /// <summary>
    /// Builds the prompt with an empty message and address, which the component receives as
    /// messageText and addressText together with both buttons.
    /// </summary>
    private static UpdatePrompt BuildUpdatePrompt(Canvas canvas)
    {
        (Image layer, Image window) = PlatformWidgets.Dialog(canvas, "UpdatePrompt", new Vector2(820f, 520f), PlatformPalette.Dim);
        PlatformWidgets.Title(window, "发现新版本");
        Text message = PlatformWidgets.Line(window, "", 130f, 150f, 28f, PlatformPalette.Text, "Message");
        // Starts at 290, 10 units below the message, which takes 130 to 280. A longer message
        // needs this line moved too.
        Text address = PlatformWidgets.Line(window, "", 290f, 60f, 22f, PlatformPalette.Muted, "Address");
        (Button update, Button cancel) = PlatformWidgets.AnswerPair(window, 48f, "更新", "UpdateButton", "取消", "CancelButton");
        layer.GameObject.SetActive(false);
        return layer.GameObject.AddComponent<UpdatePrompt>(p =>
        {
            p.promptRoot = layer.GameObject;
            p.messageText = message;
            p.addressText = address;
            p.updateButton = update;
            p.cancelButton = cancel;
        });
    }
}
