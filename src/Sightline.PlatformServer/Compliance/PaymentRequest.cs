namespace Sightline.PlatformServer.Compliance;

/// <summary>Body of the payment-limit check and of the payment report.</summary>
public sealed record PaymentRequest(long? AmountInCents);
