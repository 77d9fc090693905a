namespace Sightline.Game.Platform;

/// <summary>
/// What the client is initialised with: the client credentials (configuration, never logged),
/// the region (0 mainland China, 1 overseas), the log switch and the compliance module's options.
/// </summary>
public sealed record PlatformInitOptions(string ClientId, string ClientToken, int Region, bool EnableLog, bool UseAgeRange, bool ShowSwitchAccount)
{
    /// <summary>Never prints the token, so the options can appear in a log line or an assertion message.</summary>
    public override string ToString() => $"PlatformInitOptions {{ ClientId = {ClientId}, Region = {Region}, EnableLog = {EnableLog}, UseAgeRange = {UseAgeRange}, ShowSwitchAccount = {ShowSwitchAccount} }}";
}
