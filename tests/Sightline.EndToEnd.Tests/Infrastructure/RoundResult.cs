
namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>The end of a round the bot played: what it did, the score and accuracy the game logged, its end event, and context for failure messages.</summary>
public sealed record RoundResult(AimBotReport Report, int Score, double Accuracy, GameEvent Ended, string Context);
