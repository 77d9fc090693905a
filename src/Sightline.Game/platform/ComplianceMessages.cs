namespace Sightline.Game.Platform;

/// <summary>
/// The player-facing text of the login mask for each state of sign-in and compliance. The service's
/// own message is added where it says something the player can use (a time, a limit).
/// </summary>
public static class ComplianceMessages
{
    public static readonly LoginMaskMessage SignedOut = new(
        "登录平台账号", "登录后即可开始训练，最高分会提交到在线排行榜。", LoginMaskControls.SignIn | LoginMaskControls.Quit);

    public static readonly LoginMaskMessage Checking = new(
        "正在验证", "正在进行防沉迷认证，请稍候…", LoginMaskControls.SignOut | LoginMaskControls.Quit);

    public static readonly LoginMaskMessage SessionExpired = new(
        "登录已失效", "登录状态已过期，请重新登录。", LoginMaskControls.SignIn | LoginMaskControls.Quit);

    /// <summary>The mask's text for compliance code <paramref name="code"/> (500 has none: the mask goes away).</summary>
    public static LoginMaskMessage For(int code, string message) => code switch
    {
        1000 => new("已退出防沉迷认证", "请重新登录后进入游戏。", LoginMaskControls.SignIn | LoginMaskControls.Quit),
        1001 => new("已切换账号", "请登录要使用的账号。", LoginMaskControls.SignIn | LoginMaskControls.Quit),
        1030 => new("当前时段无法游戏", With("根据防沉迷规定，当前时段不能进行游戏。", message), LoginMaskControls.SignOut | LoginMaskControls.Quit),
        1050 => new("今日游戏时长已用完", With("今天的可玩时长已经用完，请明天再来。", message), LoginMaskControls.SignOut | LoginMaskControls.Quit),
        1100 => new("未达到适龄要求", "你的年龄未达到本游戏的适龄要求，无法进入游戏。", LoginMaskControls.SignOut | LoginMaskControls.Quit),
        1200 => new("网络连接失败", "无法获取防沉迷数据，请检查网络后重试。", LoginMaskControls.Retry | LoginMaskControls.SignOut | LoginMaskControls.Quit),
        9001 => new("需要实名认证", "根据防沉迷规定，请先完成实名认证。", LoginMaskControls.RealName | LoginMaskControls.SignOut | LoginMaskControls.Quit),
        9002 => new("需要实名认证", "完成实名认证后才能进入游戏。", LoginMaskControls.RealName | LoginMaskControls.SignOut | LoginMaskControls.Quit),
        _ => new("无法进入游戏", $"平台返回代码 {code}：{message}", LoginMaskControls.Retry | LoginMaskControls.SignOut | LoginMaskControls.Quit),
    };

    private static string With(string text, string message) => string.IsNullOrWhiteSpace(message) ? text : text + "\n" + message;

    /// <summary>The login form's line for a failed login or sign-up.</summary>
    public static string ForLoginError(Exception error) => error switch
    {
        PlatformException { Code: 401100 } => "用户名或密码错误",
        PlatformException { Code: 409100 } => "该用户名已被注册，请换一个",
        PlatformException { Code: 429100 } => "尝试次数过多，请稍后再试",
        PlatformException { Code: 400100 } ex => "填写的内容不符合要求：" + ex.Message,
        PlatformException { Code: PlatformException.NetworkError } => "无法连接平台服务，请检查网络后重试",
        PlatformException ex => $"登录失败（代码 {ex.Code}）：{ex.Message}",
        _ => "登录失败，请稍后重试",
    };
}
