using Sightline.Engine;
using Sightline.Game.Content.Platform;
using Sightline.Game.Platform;

namespace Sightline.Game.Scenes.WindowCheck;

/// <summary>
/// Lets the window check show the platform screens without a platform: F2 steps through the login
/// mask (one compliance message after another), the login form and its sign-up page, the
/// real-name form, the update prompt, the leaderboard panel filled with sample rows, and the
/// privacy dialog, then back to none. Nothing here talks to a service.
/// </summary>
public sealed class PlatformScreensCheck : GameBehaviour
{
    public PlatformLoginService? login;
    public LeaderboardPanel? panel;
    public PrivacyPolicy? privacy;

    private int _step;

    /// <summary>The screens in the order F2 shows them.</summary>
    public static readonly string[] Steps =
        ["无", "遮罩：登录", "遮罩：时段限制", "遮罩：网络错误", "遮罩：实名", "遮罩：其他代码", "登录", "注册", "实名认证", "更新", "排行榜", "隐私政策"];

    public int Step => _step;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2)) Show((_step + 1) % Steps.Length);
    }

    public void Show(int step)
    {
        _step = step;
        // The run-long screens wake with the scene, after this was configured.
        login ??= PlatformLoginService.Instance;
        panel ??= LeaderboardPanel.Instance;
        HideAll();
        Debug.Log("[WindowCheck] 平台界面: " + Steps[step]);
        if (login == null || panel == null) return;
        switch (step)
        {
            case 1: Mask(ComplianceMessages.SignedOut); break;
            case 2: Mask(ComplianceMessages.For(1030, "可游戏时段：20:00–21:00")); break;
            case 3: Mask(ComplianceMessages.For(1200, "")); break;
            case 4: Mask(ComplianceMessages.For(9002, "")); break;
            case 5: Mask(ComplianceMessages.For(1234, "未知的平台状态")); break;
            case 6:
            case 7:
                login.loginForm?.Open(_ => { }, _ => { }, () => { });
                if (step == 7) login.loginForm?.ShowPage(true);
                login.loginForm?.ShowError(step == 6 ? "用户名或密码错误" : "");
                break;
            case 8:
                login.realNameForm?.Open((_, _) => { }, () => { });
                login.realNameForm?.ShowError("身份证号应为 18 位（最后一位可为 X）");
                break;
            case 9:
                login.updatePrompt?.Show("新版本 1.2.0：跟枪练习新增移动靶，排行榜支持查看我的位置。", "https://downloads.example/sightline-1.2.0", () => { });
                break;
            case 10:
                panel.ShowPreview(SampleEntries(), new LeaderboardScoreEntry(37, "", 18_420, "18,420", new LeaderboardUser("我自己", "open-me", "union-me", "")), hasMore: true);
                break;
            case 11:
                if (privacy?.privacyPolicyPanel != null) privacy.privacyPolicyPanel.SetActive(true);
                break;
        }
    }

    private void Mask(LoginMaskMessage message)
    {
        login!.maskView?.Show(message);
        login.ShowLoginMask();
    }

    private void HideAll()
    {
        if (login != null)
        {
            login.HideLoginMask();
            login.loginForm?.Close();
            login.realNameForm?.Close();
            if (login.updatePrompt?.promptRoot != null) login.updatePrompt.promptRoot.SetActive(false);
        }
        if (panel != null && panel.IsOpen) panel.GameObject.SetActive(false);
        if (privacy?.privacyPolicyPanel != null) privacy.privacyPolicyPanel.SetActive(false);
    }

    private static LeaderboardScoreEntry[] SampleEntries()
    {
        string[] names = ["枪神小王", "Aimbot_No", "一发入魂", "清风", "Kira", "夜猫子训练营", "ZZ", "长名字玩家用来检查截断效果的昵称", "阿杰", "Mika"];
        return names.Select((n, i) => new LeaderboardScoreEntry(i + 1, "", 32_000 - i * 1_337, "", new LeaderboardUser(n, "open-" + i, "union-" + i, ""),
            // A few verified entries, so the mark and the replay control show.
            Verified: i is 0 or 2 or 7)).ToArray();
    }

    /// <summary>Builds what the check shows: the sign-in screens, the panel and the privacy dialog.</summary>
    public static PlatformScreensCheck Build()
    {
        SceneSingletons.EnsureLogin();
        SceneSingletons.EnsureLeaderboards();
        PrivacyPolicy privacy = PrivacyDialogLayout.Build("https://example.invalid/privacy");
        var go = new GameObject("PlatformScreensCheck");
        return go.AddComponent<PlatformScreensCheck>(c => c.privacy = privacy);
    }
}
