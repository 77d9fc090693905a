using Sightline.Game.Core;

namespace Sightline.Game.Platform;

/// <summary>The board outcome of a game that set a new best, for the results screen; <see cref="Rank"/> once the board told it.</summary>
public sealed record BoardOutcome(GameModeType Mode, BoardOutcomeKind Kind, long? Rank = null)
{
    /// <summary>The results screen's line.</summary>
    public string Text => Kind switch
    {
        BoardOutcomeKind.Sending => "正在提交排行榜…",
        BoardOutcomeKind.Submitted => Rank is long rank ? $"已提交排行榜 · 排名 #{rank}" : "已提交排行榜",
        BoardOutcomeKind.Queued => "离线：稍后提交",
        _ => "排行榜未接受此成绩",
    };
}
