/*
 * Walks the window-check scene through its platform screens by tapping F2, and notes what is open
 * after each tap. The scene is loaded in a test host, and the login service and leaderboard panel
 * are reached through their static instances. The notes are compared as one ordered list, so a
 * missing, extra or misplaced screen fails the test.
 */
using Sightline.Engine;
using Sightline.Game.Platform;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.WindowCheck;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Scenes.WindowCheck;

public class PlatformScreensCheckTests
{
    [Fact]
    public void F2_steps_through_every_platform_screen_one_at_a_time_without_a_platform()
    {
        using var t = new TestHost(frameTime: 1f / 120f);
        t.Host.Screen.SetSize(1920, 1080);
        GameScenes.RegisterAll(t.Host);
        t.Host.MakeCurrent();
        t.Host.Scenes.LoadSceneNow(WindowCheckScene.BuildIndex);
        t.Step(2);
        PlatformLoginService login = PlatformLoginService.Instance!;
        LeaderboardPanel panel = LeaderboardPanel.Instance!;
        PrivacyPolicy privacy = t.Host.Objects.FindAll<PrivacyPolicy>()[0];

        var shown = new List<string>();
        // One tap for each step, so the loop finishes on the last step, where nothing is expected
        // to be open.
        for (int i = 1; i < PlatformScreensCheck.Steps.Length + 1; i++)
        {
            t.TapKey(KeyCode.F2);
            // Open screens are joined with a plus sign, so two showing together would read like
            // "login+realname" and match no expected entry.
            var open = new List<string>();
            if (login.loginMask!.ActiveSelf) open.Add("mask:" + login.maskView!.Current!.Title);
            if (login.loginForm!.IsOpen) open.Add(login.loginForm.IsSignUpPage ? "signup" : "login");
            if (login.realNameForm!.IsOpen) open.Add("realname");
            if (login.updatePrompt!.IsOpen) open.Add("update");
            if (panel.IsOpen) open.Add("panel:" + panel.Rows.Count(r => r.GameObject.ActiveSelf));
            if (privacy.privacyPolicyPanel!.ActiveSelf) open.Add("privacy");
            shown.Add(string.Join("+", open));
        }

        Assert.Equal(
        [
            "mask:登录平台账号", "mask:当前时段无法游戏", "mask:网络连接失败", "mask:需要实名认证", "mask:无法进入游戏",
            "login", "signup", "realname", "update", "panel:10", "privacy", "",
        ], shown);
        Assert.DoesNotContain(t.Log.Entries, e => e.Text.Contains("Exception"));
    }
}
