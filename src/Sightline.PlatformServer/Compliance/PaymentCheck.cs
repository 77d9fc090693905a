namespace Sightline.PlatformServer.Compliance;

/// <summary>Answer of the payment-limit check; limits are null for adults.</summary>
public sealed record PaymentCheck(bool Allowed, long? SingleLimitCents, long? MonthlyLimitCents, long MonthlySpentCents);
