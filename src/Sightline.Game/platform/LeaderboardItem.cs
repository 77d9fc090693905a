using Sightline.Engine;
using Sightline.Engine.Diagnostics;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Game.Platform;

/// <summary>
/// One row of the leaderboard panel (also the player's own row): rank, avatar, nickname and score.
/// The avatar is downloaded through the host's downloader (http or https only, at most
/// <see cref="MaxAvatarBytes"/>, within <see cref="AvatarTimeout"/>) and decoded as PNG; anything
/// that fails shows the placeholder. Tapping the row opens the player's platform profile. An entry
/// whose replay the service verified shows "已验证" beside the score and a "回放" control, which
/// asks the panel to download and play that replay (and does not open the profile).
/// </summary>
public sealed class LeaderboardItem : GameBehaviour
{
    public const string ReplayCaption = "回放";
    public const string ReplayLoadingCaption = "下载中…";

    public const long MaxAvatarBytes = 512 * 1024;
    public static readonly TimeSpan AvatarTimeout = TimeSpan.FromSeconds(5);

    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Image? avatarImage;
    public GameObject? avatarPlaceholder;
    public Image? backgroundImage;
    public GameObject? selfHighlight;
    /// <summary>The "已验证" mark beside the score.</summary>
    public GameObject? verifiedMark;
    public Button? replayButton;

    private CancellationTokenSource? _download;
    private string? _pendingAvatarUrl;

    public string? OpenId { get; private set; }
    public string? UnionId { get; private set; }

    /// <summary>The service verified this entry's replay, so there is one to watch.</summary>
    public bool IsVerified { get; private set; }

    /// <summary>True while this row's replay downloads.</summary>
    public bool IsReplayLoading { get; private set; }

    /// <summary>True while an avatar download runs.</summary>
    public bool IsDownloading => _download is not null;

    public void Setup(LeaderboardScoreEntry? entry, bool isCurrentUser)
    {
        if (entry is null) return;
        if (rankText != null)
            rankText.Value = !string.IsNullOrEmpty(entry.RankDisplay) ? entry.RankDisplay
                : entry.Rank is long rank ? $"#{rank}" : "--";
        if (nameText != null) nameText.Value = entry.User?.Nickname ?? "???";
        if (scoreText != null)
            scoreText.Value = !string.IsNullOrEmpty(entry.ScoreDisplay) ? entry.ScoreDisplay
                : entry.Score is long score ? score.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        LoadAvatar(string.IsNullOrEmpty(entry.User?.AvatarUrl) ? null : entry.User.AvatarUrl);
        OpenId = entry.User?.OpenId;
        UnionId = entry.User?.UnionId;
        if (selfHighlight != null) selfHighlight.SetActive(isCurrentUser);
        IsVerified = entry.Verified && !string.IsNullOrEmpty(OpenId);
        if (verifiedMark != null) verifiedMark.SetActive(IsVerified);
        if (replayButton != null) replayButton.GameObject.SetActive(IsVerified);
        SetReplayLoading(false);
        // The end-to-end tests read what a row shows.
        Host.TestEvents?.EmitOnPresent("leaderboard-row", "object=" + TestEventProbe.Quote(GameObject.Name)
            + " rank=" + TestEventProbe.Quote(rankText?.Value ?? "") + " name=" + TestEventProbe.Quote(nameText?.Value ?? "")
            + " score=" + TestEventProbe.Quote(scoreText?.Value ?? "") + " self=" + (isCurrentUser ? "true" : "false")
            + " verified=" + (entry.Verified ? "true" : "false"));
    }

    /// <summary>The row's loading state while its replay downloads: the control says so and takes no press.</summary>
    public void SetReplayLoading(bool loading)
    {
        IsReplayLoading = loading;
        if (replayButton == null) return;
        replayButton.Interactable = !loading;
        if (replayButton.Caption() is { } caption) caption.Value = loading ? ReplayLoadingCaption : ReplayCaption;
    }

    /// <summary>The "回放" control: the panel downloads this entry's replay and plays it.</summary>
    public void OnReplayClick()
    {
        if (IsVerified) LeaderboardPanel.Instance?.WatchReplay(this);
    }

    public void SetupRankOnly(long rank)
    {
        if (rankText != null) rankText.Value = $"#{rank}";
    }

    public void LoadAvatar(string? url)
    {
        if (avatarImage == null) return;
        if (string.IsNullOrEmpty(url))
        {
            ShowPlaceholder();
            return;
        }
        StopDownload();
        if (GameObject.ActiveInHierarchy) StartDownload(url);
        else _pendingAvatarUrl = url;
    }

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(_pendingAvatarUrl)) return;
        string url = _pendingAvatarUrl;
        _pendingAvatarUrl = null;
        StartDownload(url);
    }

    protected override void OnDestroy() => StopDownload();

    private void StopDownload()
    {
        _download?.Cancel();
        _download = null;
    }

    private async void StartDownload(string url)
    {
        // Until the picture arrives the row shows the placeholder, never the previous player's face.
        ShowPlaceholder();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Host.Log.Warning("[LeaderboardPanel] 头像地址不是 http(s)，显示默认头像");
            return;
        }
        var cancel = new CancellationTokenSource();
        _download = cancel;
        Texture2D? picture = null;
        try
        {
            byte[] png = await Host.Application.WebDownloader.DownloadAsync(address, MaxAvatarBytes, AvatarTimeout, cancel.Token);
            if (cancel.IsCancellationRequested || IsDestroyed) return;
            if (png.Length > MaxAvatarBytes) throw new InvalidDataException("头像超过大小上限");
            picture = PngDecoder.Decode(png);
        }
        catch (Exception) when (cancel.IsCancellationRequested || IsDestroyed)
        {
            return;
        }
        catch (Exception ex)
        {
            Host.Log.Warning("[LeaderboardPanel] 头像加载失败：" + ex.Message);
        }
        finally
        {
            if (ReferenceEquals(_download, cancel)) _download = null;
            cancel.Dispose();
        }
        if (picture is null) return;
        avatarImage!.Texture = picture;
        avatarImage.Color = Color.White;
        avatarImage.Enabled = true;
        if (avatarPlaceholder != null) avatarPlaceholder.SetActive(false);
    }

    private void ShowPlaceholder()
    {
        if (avatarPlaceholder != null) avatarPlaceholder.SetActive(true);
        if (avatarImage != null)
        {
            avatarImage.Texture = null;
            avatarImage.Enabled = false;
        }
    }

    public void OnClick()
    {
        if (!string.IsNullOrEmpty(OpenId) && !string.IsNullOrEmpty(UnionId))
            PlatformLeaderboardService.Instance?.ShowUserProfile(OpenId, UnionId);
    }
}
