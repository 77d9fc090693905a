namespace Sightline.Game.Platform;

/// <summary>
/// The game's only way to the game platform. Every asynchronous call is awaited from the main
/// thread and resumes there (the engine's synchronization context); every handler the client
/// calls (compliance, leaderboard, share) is called on the main thread inside the frame loop.
/// A call fails with <see cref="PlatformException"/> (the service's code, or 1200 when it cannot
/// be reached or answers garbage) and is cancelled with <see cref="OperationCanceledException"/>,
/// never the one for the other.
/// </summary>
/// <remarks>
/// Order: <see cref="InitialiseAsync"/> first; nothing else is called when it fails. Then the
/// compliance handler is set, the current account asked for, and compliance started once an
/// account is known. Leaderboard and share handlers are set after initialisation. Logging out
/// exits compliance first.
/// </remarks>
public interface IPlatformClient
{
    /// <summary>Confirms the client credentials with the service; throws when they are refused or the service is unreachable.</summary>
    Task InitialiseAsync(PlatformInitOptions options, CancellationToken cancellationToken = default);

    /// <summary>Signs in with the scopes ("public_profile" or "basic_info"); the session is kept for <see cref="GetCurrentAccountAsync"/> at the next start.</summary>
    Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes, PlatformCredentials credentials, CancellationToken cancellationToken = default);

    /// <summary>Creates the account, then signs it in as <see cref="LoginAsync"/> does.</summary>
    Task<PlatformAccount> SignUpAsync(PlatformSignUp signUp, IReadOnlyList<string> scopes, CancellationToken cancellationToken = default);

    /// <summary>
    /// The signed-in account, restoring a kept session when there is one; null when nobody is
    /// signed in. A kept session the service refuses is forgotten (signed out), not an error.
    /// </summary>
    Task<PlatformAccount?> GetCurrentAccountAsync(CancellationToken cancellationToken = default);

    /// <summary>Ends the session locally (and at the service when it can be reached) and forgets it.</summary>
    Task LogoutAsync(CancellationToken cancellationToken = default);

    /// <summary>The compliance handler (code, message); null removes it.</summary>
    void SetComplianceHandler(Action<int, string>? handler);

    /// <summary>Starts the compliance check for <paramref name="userId"/> (the account's union id); verdicts arrive through the handler, now and while play goes on.</summary>
    void StartCompliance(string userId);

    /// <summary>Stops the compliance check (play time stops counting).</summary>
    void ExitCompliance();

    /// <summary>Registers the player's real name after the handler was given code 9001; the verdict arrives through the handler.</summary>
    Task SubmitRealNameAsync(string name, string identityNumber, CancellationToken cancellationToken = default);

    /// <summary>The player closed the real-name form: the handler is given code 9002.</summary>
    void CancelRealName();

    /// <summary>The player's age range (−1 before real-name registration).</summary>
    Task<int> GetAgeRangeAsync(CancellationToken cancellationToken = default);

    /// <summary>The play time left today in seconds (−1: no limit).</summary>
    Task<int> GetRemainingTimeAsync(CancellationToken cancellationToken = default);

    /// <summary>Whether a payment of <paramref name="amountInCents"/> is allowed for the player.</summary>
    Task<PaymentLimitResult> CheckPaymentLimitAsync(long amountInCents, CancellationToken cancellationToken = default);

    /// <summary>Reports a payment that was made.</summary>
    Task SubmitPaymentAsync(long amountInCents, CancellationToken cancellationToken = default);

    /// <summary>Asks whether this version of the game must be updated.</summary>
    Task<UpdateCheckResult> CheckForcedUpdateAsync(CancellationToken cancellationToken = default);

    /// <summary>The leaderboard handler (code, message), told for instance 500102 when a call needed a signed-in player; null removes it.</summary>
    void SetLeaderboardHandler(Action<int, string>? handler);

    /// <summary>The share handlers: a saved share picture's local path, or the failure.</summary>
    void SetShareHandlers(Action<string>? onSuccess, Action<Exception?>? onFailure);

    /// <summary>Opens the platform's own view of a leaderboard in the system browser.</summary>
    void OpenLeaderboardView(string leaderboardId, string collection);

    /// <summary>Opens a player's profile page in the system browser.</summary>
    void ShowUserProfile(string openId, string unionId);

    /// <summary>Submits at most 5 scores in one request.</summary>
    Task<SubmitScoresResponse?> SubmitScoresAsync(IReadOnlyList<ScoreSubmission> items, CancellationToken cancellationToken = default);

    /// <summary>A page of a leaderboard; <paramref name="pageToken"/> null or empty for the first page.</summary>
    Task<LeaderboardScorePage?> LoadScoresAsync(string leaderboardId, string collection, string? pageToken, string? periodToken, CancellationToken cancellationToken = default);

    /// <summary>The signed-in player's own entry.</summary>
    Task<MyScoreResponse?> LoadMyScoreAsync(string leaderboardId, string collection, string? periodToken, CancellationToken cancellationToken = default);

    /// <summary>The entries around the signed-in player, at most <paramref name="maxCount"/> when given.</summary>
    Task<LeaderboardScorePage?> LoadCenteredScoresAsync(string leaderboardId, string collection, string? periodToken, int? maxCount, CancellationToken cancellationToken = default);

    /// <summary>The replay the service keeps for a player's entry on a board; null when there is none.</summary>
    Task<byte[]?> LoadReplayAsync(string leaderboardId, string openId, CancellationToken cancellationToken = default);
}
