namespace Sightline.PlatformServer.Replays;

/// <summary>
/// Why one submitted score was not kept: a platform code, the reason word a program switches on
/// and a message for the player. The game drops a refused score; retrying the same replay gives
/// the same answer, so none of these is worth a retry.
/// </summary>
public sealed record ReplayRefusal(int Code, string Error, string Message)
{
    public static ReplayRefusal Malformed { get; } = new(422101, "replay_malformed", "回放数据无效");
    public static ReplayRefusal TooLarge { get; } = new(422102, "replay_too_large", "回放数据过大");
    public static ReplayRefusal WrongMode { get; } = new(422103, "replay_wrong_mode", "回放的训练模式与排行榜不符");
    public static ReplayRefusal RulesVersion { get; } = new(422104, "replay_rules_version", "回放的规则版本不受支持");
    public static ReplayRefusal Mismatch { get; } = new(422105, "replay_mismatch", "回放的分数与提交的分数不符");
    public static ReplayRefusal Timeout { get; } = new(422106, "replay_timeout", "回放验证超时");
    public static ReplayRefusal Required { get; } = new(422107, "replay_required", "该排行榜只接受附带回放的成绩");
    public static ReplayRefusal Unverifiable { get; } = new(422108, "replay_unverifiable", "服务暂时无法验证回放");
}
