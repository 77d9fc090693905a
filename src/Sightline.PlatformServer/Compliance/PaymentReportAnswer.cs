namespace Sightline.PlatformServer.Compliance;

/// <summary>Answer of a payment report: what the account has paid this month, the report included.</summary>
public sealed record PaymentReportAnswer(long MonthlySpentCents);
