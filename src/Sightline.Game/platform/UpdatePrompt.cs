using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Platform;

/// <summary>
/// The game's update prompt: what the new version brings and where to get it. "更新" opens the
/// download address in the browser (http or https only); "取消" closes the prompt and tells the caller.
/// </summary>
public sealed class UpdatePrompt : GameBehaviour
{
    public GameObject? promptRoot;
    public Text? messageText;
    public Text? addressText;
    public Button? updateButton;
    public Button? cancelButton;

    private string _downloadUrl = "";
    private Action? _onCancel;

    public bool IsOpen => promptRoot != null && promptRoot.ActiveSelf;
    public string DownloadUrl => _downloadUrl;

    protected override void Awake()
    {
        updateButton?.OnClick.AddListener(OpenDownload);
        cancelButton?.OnClick.AddListener(Cancel);
    }

    public void Show(string message, string? downloadUrl, Action onCancel)
    {
        _downloadUrl = downloadUrl ?? "";
        _onCancel = onCancel;
        if (messageText != null) messageText.Value = message;
        if (addressText != null) addressText.Value = _downloadUrl.Length > 0 ? "下载地址：" + _downloadUrl : "";
        if (updateButton != null) updateButton.Interactable = _downloadUrl.Length > 0;
        if (promptRoot != null) promptRoot.SetActive(true);
    }

    public void OpenDownload()
    {
        if (!Host.Application.OpenUrl(_downloadUrl))
            Host.Log.Warning("[PlatformLogin] 更新下载地址无效，未打开");
    }

    public void Cancel()
    {
        if (promptRoot != null) promptRoot.SetActive(false);
        _onCancel?.Invoke();
    }
}
