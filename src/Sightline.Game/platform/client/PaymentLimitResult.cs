namespace Sightline.Game.Platform;

/// <summary>The payment-limit check: code 500 allows the payment; otherwise the message says why not.</summary>
public sealed record PaymentLimitResult(int Code, string Message);
