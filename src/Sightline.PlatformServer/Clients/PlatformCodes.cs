namespace Sightline.PlatformServer.Clients;

/// <summary>
/// Result codes of the service. The compliance codes and 500102 are the ones the game's
/// handlers already know; the others are this service's own and fall into the game's
/// "any other code" branches.
/// </summary>
public static class PlatformCodes
{
    public const int Success = 0;

    /// <summary>Bad client id or token, or a failed request: the game treats it as a request failure.</summary>
    public const int InvalidClient = 1200;

    public const int NotSignedIn = 500102;
    public const int InvalidRequest = 400100;
    public const int BadCredentials = 401100;
    public const int RefreshTokenInvalid = 401101;
    public const int RefreshTokenExpired = 401102;
    public const int RefreshTokenReused = 401103;
    public const int UserNameTaken = 409100;
    public const int TooManyRequests = 429100;

    /// <summary>Every replay verifier is busy and the queue is full: retry after the Retry-After seconds.</summary>
    public const int VerificationBusy = 503101;

    public const int CompliancePassed = 500;
    public const int ComplianceExited = 1000;
    public const int PeriodRestricted = 1030;
    public const int DurationLimited = 1050;
    public const int AgeLimited = 1100;

    /// <summary>No real-name record yet: the client shows its registration form.</summary>
    public const int RealNameRequired = 9001;

    /// <summary>Framework-level refusals: the HTTP status × 1000 + 100, like <see cref="InvalidRequest"/>.</summary>
    public const int NotFound = 404100;
    public const int MethodNotAllowed = 405100;
    public const int PayloadTooLarge = 413100;
    public const int UnsupportedMediaType = 415100;
    public const int ServerError = 500100;

    /// <summary>The code of an error answer that has no more specific one: the HTTP status × 1000 + 100.</summary>
    public static int ForStatus(int httpStatus) => httpStatus * 1000 + 100;

    public const int PaymentRefused = 1300;
    public const int AlreadyRegistered = 409101;
    public const int ComplianceNotStarted = 409102;
}
