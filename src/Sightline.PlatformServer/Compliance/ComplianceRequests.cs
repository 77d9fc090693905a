namespace Sightline.PlatformServer.Compliance;

/// <summary>Body of real-name registration.</summary>
public sealed record RealNameRequest(string? Name, string? IdNumber);

/// <summary>Body of the compliance start: the user id is the signed-in account's union id.</summary>
public sealed record StartComplianceRequest(string? UserId);

/// <summary>Body of the payment-limit check and of the payment report.</summary>
public sealed record PaymentRequest(long? AmountInCents);

/// <summary>Answer of the payment-limit check; limits are null for adults.</summary>
public sealed record PaymentCheck(bool Allowed, long? SingleLimitCents, long? MonthlyLimitCents, long MonthlySpentCents);
