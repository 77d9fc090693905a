using System.Text.Json;
using Sightline.Engine;

namespace Sightline;

/// <summary>
/// Which platform service the game talks to and as which client. The address comes from
/// --platform-url, else SIGHTLINE_PLATFORM_URL, else "url" in platform.json in the data folder;
/// with none the game starts its embedded service. Client id and token come from
/// SIGHTLINE_PLATFORM_CLIENT_ID / SIGHTLINE_PLATFORM_CLIENT_TOKEN, else platform.json's "clientId" /
/// "clientToken" (the embedded service makes its own). platform.json may also hold "region" (0
/// mainland China, 1 overseas) and "privacyPolicyUrl". The token is configuration only: it is
/// never logged, and <see cref="ToString"/> leaves it out.
/// </summary>
public sealed record PlatformSettings(Uri? ServiceUrl, string ClientId, string ClientToken, int Region, string PrivacyPolicyUrl)
{
    public const string FileName = "platform.json";
    public const string UrlVariable = "SIGHTLINE_PLATFORM_URL";
    public const string ClientIdVariable = "SIGHTLINE_PLATFORM_CLIENT_ID";
    public const string ClientTokenVariable = "SIGHTLINE_PLATFORM_CLIENT_TOKEN";

    public static PlatformSettings Resolve(Uri? commandLineUrl, string dataDirectory, Func<string, string?> environment, Log log)
    {
        FileSettings file = ReadFile(Path.Combine(dataDirectory, FileName), log);
        Uri? url = commandLineUrl;
        if (url is null && Text(environment(UrlVariable)) is { } fromEnvironment) url = Address(fromEnvironment, UrlVariable, log);
        if (url is null && file.Url is { } fromFile) url = Address(fromFile, FileName, log);
        return new PlatformSettings(url,
            Text(environment(ClientIdVariable)) ?? file.ClientId ?? "",
            Text(environment(ClientTokenVariable)) ?? file.ClientToken ?? "",
            file.Region is 0 or 1 ? file.Region.Value : 0,
            file.PrivacyPolicyUrl ?? "");
    }

    public override string ToString() => $"PlatformSettings {{ ServiceUrl = {ServiceUrl}, ClientId = {ClientId}, Region = {Region} }}";

    private static string? Text(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static Uri? Address(string value, string source, Log log)
    {
        try
        {
            return CommandLine.ParsePlatformUrl(source, value);
        }
        catch (CommandLineException)
        {
            log.Warning($"[Platform] {source} 中的平台服务地址无效，改用内置服务");
            return null;
        }
    }

    private static FileSettings ReadFile(string path, Log log)
    {
        if (!File.Exists(path)) return new FileSettings();
        try
        {
            return JsonSerializer.Deserialize<FileSettings>(File.ReadAllBytes(path), JsonSerializerOptions.Web) ?? new FileSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Platform] 无法读取 {FileName}（{ex.GetType().Name}），忽略其中的设置");
            return new FileSettings();
        }
    }

    private sealed record FileSettings(string? Url = null, string? ClientId = null, string? ClientToken = null, int? Region = null,
        string? PrivacyPolicyUrl = null)
    {
        public override string ToString() => "FileSettings";
    }
}
