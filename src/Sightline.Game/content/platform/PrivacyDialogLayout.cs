using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.Platform;

namespace Sightline.Game.Content.Platform;

/// <summary>
/// The privacy consent dialog, above every other screen: what the game sends to the platform and
/// why, a link to the full policy, and "同意" / "不同意". It starts hidden; <see cref="PrivacyPolicy"/>
/// shows it while consent is missing.
/// </summary>
public static class PrivacyDialogLayout
{
    public const int CanvasSortingOrder = 1300;

    public const string Summary =
        "为了提供账号登录、防沉迷认证和在线排行榜，游戏会把你的账号信息、实名认证信息和训练成绩发送到游戏平台。"
        + "训练记录始终保存在本机。请阅读并同意隐私政策后继续。";

    public static PrivacyPolicy Build(string policyUrl)
    {
        Canvas canvas = UiBuilder.CreateCanvas("PrivacyPolicy", CanvasSortingOrder);
        (Image layer, Image window) = PlatformWidgets.Dialog(canvas, "PrivacyPolicyPanel", new Vector2(960f, 600f), PlatformPalette.Mask);
        PlatformWidgets.Title(window, "隐私政策");
        PlatformWidgets.Line(window, Summary, 130f, 220f, 30f, PlatformPalette.Text, "Summary");

        PrivacyPolicy? policy = null;
        PlatformWidgets.BottomButton(window, "查看完整隐私政策", () => policy!.OpenPrivacyPolicyURL(), 0f, 150f, new Vector2(420f, 60f), PlatformPalette.Window, "PolicyLink", PlatformPalette.Accent);
        PlatformWidgets.BottomButton(window, "同意", () => policy!.AcceptPrivacyPolicy(), -150f, 48f, new Vector2(260f, 80f), PlatformPalette.Accent, "AcceptButton", PlatformPalette.AccentText);
        PlatformWidgets.BottomButton(window, "不同意", () => policy!.DeclinePrivacyPolicy(), 150f, 48f, new Vector2(260f, 80f), PlatformPalette.Secondary, "DeclineButton");
        // Hidden only once the buttons are built: they style their captions, which an inactive tree hides from them.
        layer.GameObject.SetActive(false);

        policy = canvas.GameObject.AddComponent<PrivacyPolicy>(p =>
        {
            p.privacyPolicyPanel = layer.GameObject;
            p.privacyPolicyUrl = policyUrl;
        });
        return policy;
    }
}
