namespace Sightline.PlatformServer.Compliance;

/// <summary>The data of a verdict (its code and message are the answer's own): age range (−1 before real-name registration) and seconds left (−1: no limit).</summary>
public sealed record ComplianceState(int AgeRange, int RemainingSeconds);

/// <summary>Answer of the age-range call.</summary>
public sealed record AgeRangeAnswer(int AgeRange);

/// <summary>Answer of the remaining-time call, in seconds (−1: no limit).</summary>
public sealed record RemainingTimeAnswer(int RemainingSeconds);

/// <summary>Answer of a payment report: what the account has paid this month, the report included.</summary>
public sealed record PaymentReportAnswer(long MonthlySpentCents);
