using Sightline.Game.Platform;

namespace Sightline.TestSupport;

/// <summary>
/// A scripted platform client. Every call must have been told to the fake first (<see cref="Returns"/>,
/// <see cref="Throws"/>, <see cref="Pending{T}"/>, <see cref="Allow"/>); an unscripted call throws
/// <see cref="UnexpectedCallException"/> naming the call and its arguments, and is also kept in
/// <see cref="Unexpected"/> so a test sees it even when the code under test swallows the error.
/// Scripted answers are used once each, in order, unless given as <c>always</c>. Calls are recorded in
/// order in <see cref="Calls"/>; the registered compliance and leaderboard handlers can be called
/// through <see cref="RaiseCompliance"/> and <see cref="RaiseLeaderboard"/>.
/// </summary>
public sealed class FakePlatformClient : IPlatformClient
{
    private sealed record Answer(Func<FakeCall, object?> Produce, bool Always);

    private readonly Dictionary<string, Queue<Answer>> _answers = new();
    private readonly List<FakeCall> _calls = new();
    private readonly List<FakeCall> _unexpected = new();

    /// <summary>The call that was not scripted.</summary>
    public sealed class UnexpectedCallException(FakeCall call) : Exception($"Unexpected platform call: {call}")
    {
        public FakeCall Call { get; } = call;
    }

    public IReadOnlyList<FakeCall> Calls => _calls;
    public IReadOnlyList<FakeCall> Unexpected => _unexpected;

    /// <summary>Names of the calls so far, in order.</summary>
    public IEnumerable<string> CallNames => _calls.Select(c => c.Name);

    /// <summary>Calls of one member.</summary>
    public IEnumerable<FakeCall> CallsTo(string name) => _calls.Where(c => c.Name == name);

    public Action<int, string>? ComplianceHandler { get; private set; }
    public Action<int, string>? LeaderboardHandler { get; private set; }
    public Action<string>? ShareSuccessHandler { get; private set; }
    public Action<Exception?>? ShareFailureHandler { get; private set; }

    // ---- scripting ------------------------------------------------------------------------------

    /// <summary>The next call of <paramref name="name"/> answers with whatever <paramref name="answer"/> gives: a value, an exception to throw, or a task.</summary>
    public FakePlatformClient Script(string name, Func<FakeCall, object?> answer, bool always = false)
    {
        if (!_answers.TryGetValue(name, out Queue<Answer>? queue)) _answers[name] = queue = new Queue<Answer>();
        queue.Enqueue(new Answer(answer, always));
        return this;
    }

    public FakePlatformClient Returns(string name, object? value, bool always = false) => Script(name, _ => value, always);

    public FakePlatformClient Throws(string name, Exception error, bool always = false) => Script(name, _ => error, always);

    /// <summary>A call without a result (a handler registration, compliance start) that may come any number of times.</summary>
    public FakePlatformClient Allow(params string[] names)
    {
        foreach (string name in names) Script(name, _ => null, always: true);
        return this;
    }

    /// <summary>The next call of <paramref name="name"/> waits for the returned source: the test completes, fails or cancels it.</summary>
    public TaskCompletionSource<T> Pending<T>(string name)
    {
        var source = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Script(name, _ => source.Task);
        return source;
    }

    /// <summary>The usual start: initialisation succeeds, handlers may be set, nobody is signed in.</summary>
    public FakePlatformClient WithStartUp(PlatformAccount? keptAccount = null)
    {
        Returns(nameof(InitialiseAsync), null);
        Allow(nameof(SetComplianceHandler), nameof(SetLeaderboardHandler), nameof(SetShareHandlers), nameof(StartCompliance), nameof(ExitCompliance));
        return Returns(nameof(GetCurrentAccountAsync), keptAccount);
    }

    /// <summary>Calls the registered compliance handler as the client would.</summary>
    public void RaiseCompliance(int code, string message = "") =>
        (ComplianceHandler ?? throw new InvalidOperationException("No compliance handler is registered."))(code, message);

    public void RaiseLeaderboard(int code, string message = "") =>
        (LeaderboardHandler ?? throw new InvalidOperationException("No leaderboard handler is registered."))(code, message);

    // ---- dispatch -------------------------------------------------------------------------------

    private object? Take(string name, object?[] args)
    {
        var call = new FakeCall(name, args);
        _calls.Add(call);
        if (!_answers.TryGetValue(name, out Queue<Answer>? queue) || queue.Count == 0)
        {
            _unexpected.Add(call);
            throw new UnexpectedCallException(call);
        }
        Answer answer = queue.Peek();
        if (!answer.Always) queue.Dequeue();
        return answer.Produce(call);
    }

    private Task<T> Async<T>(string name, params object?[] args)
    {
        object? result;
        try { result = Take(name, args); }
        catch (UnexpectedCallException ex) { return Task.FromException<T>(ex); }
        return result switch
        {
            Exception ex => Task.FromException<T>(ex),
            Task<T> task => task,
            _ => Task.FromResult((T)result!),
        };
    }

    private Task Async(string name, params object?[] args) => Async<object?>(name, args);

    private void Sync(string name, params object?[] args)
    {
        if (Take(name, args) is Exception ex) throw ex;
    }

    // ---- the interface --------------------------------------------------------------------------

    public Task InitialiseAsync(PlatformInitOptions options, CancellationToken cancellationToken = default) => Async(nameof(InitialiseAsync), options);

    public Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes, PlatformCredentials credentials, CancellationToken cancellationToken = default) =>
        Async<PlatformAccount>(nameof(LoginAsync), scopes, credentials);

    public Task<PlatformAccount> SignUpAsync(PlatformSignUp signUp, IReadOnlyList<string> scopes, CancellationToken cancellationToken = default) =>
        Async<PlatformAccount>(nameof(SignUpAsync), signUp, scopes);

    public Task<PlatformAccount?> GetCurrentAccountAsync(CancellationToken cancellationToken = default) => Async<PlatformAccount?>(nameof(GetCurrentAccountAsync));

    public Task LogoutAsync(CancellationToken cancellationToken = default) => Async(nameof(LogoutAsync));

    public void SetComplianceHandler(Action<int, string>? handler)
    {
        Sync(nameof(SetComplianceHandler), handler is null ? null : "handler");
        ComplianceHandler = handler;
    }

    public void StartCompliance(string userId) => Sync(nameof(StartCompliance), userId);

    public void ExitCompliance() => Sync(nameof(ExitCompliance));

    public Task SubmitRealNameAsync(string name, string identityNumber, CancellationToken cancellationToken = default) =>
        Async(nameof(SubmitRealNameAsync), name, identityNumber);

    public void CancelRealName() => Sync(nameof(CancelRealName));

    public Task<int> GetAgeRangeAsync(CancellationToken cancellationToken = default) => Async<int>(nameof(GetAgeRangeAsync));

    public Task<int> GetRemainingTimeAsync(CancellationToken cancellationToken = default) => Async<int>(nameof(GetRemainingTimeAsync));

    public Task<PaymentLimitResult> CheckPaymentLimitAsync(long amountInCents, CancellationToken cancellationToken = default) =>
        Async<PaymentLimitResult>(nameof(CheckPaymentLimitAsync), amountInCents);

    public Task SubmitPaymentAsync(long amountInCents, CancellationToken cancellationToken = default) => Async(nameof(SubmitPaymentAsync), amountInCents);

    public Task<UpdateCheckResult> CheckForcedUpdateAsync(CancellationToken cancellationToken = default) => Async<UpdateCheckResult>(nameof(CheckForcedUpdateAsync));

    public void SetLeaderboardHandler(Action<int, string>? handler)
    {
        Sync(nameof(SetLeaderboardHandler), handler is null ? null : "handler");
        LeaderboardHandler = handler;
    }

    public void SetShareHandlers(Action<string>? onSuccess, Action<Exception?>? onFailure)
    {
        Sync(nameof(SetShareHandlers), onSuccess is null ? null : "handler", onFailure is null ? null : "handler");
        ShareSuccessHandler = onSuccess;
        ShareFailureHandler = onFailure;
    }

    public void OpenLeaderboardView(string leaderboardId, string collection) => Sync(nameof(OpenLeaderboardView), leaderboardId, collection);

    public void ShowUserProfile(string openId, string unionId) => Sync(nameof(ShowUserProfile), openId, unionId);

    public Task<SubmitScoresResponse?> SubmitScoresAsync(IReadOnlyList<ScoreSubmission> items, CancellationToken cancellationToken = default) =>
        // One argument, the batch (an array alone would be taken as the whole argument list).
        Async<SubmitScoresResponse?>(nameof(SubmitScoresAsync), [items.ToArray()]);

    public Task<LeaderboardScorePage?> LoadScoresAsync(string leaderboardId, string collection, string? pageToken, string? periodToken, CancellationToken cancellationToken = default) =>
        Async<LeaderboardScorePage?>(nameof(LoadScoresAsync), leaderboardId, collection, pageToken, periodToken);

    public Task<MyScoreResponse?> LoadMyScoreAsync(string leaderboardId, string collection, string? periodToken, CancellationToken cancellationToken = default) =>
        Async<MyScoreResponse?>(nameof(LoadMyScoreAsync), leaderboardId, collection, periodToken);

    public Task<LeaderboardScorePage?> LoadCenteredScoresAsync(string leaderboardId, string collection, string? periodToken, int? maxCount, CancellationToken cancellationToken = default) =>
        Async<LeaderboardScorePage?>(nameof(LoadCenteredScoresAsync), leaderboardId, collection, periodToken, maxCount);

    public Task<byte[]?> LoadReplayAsync(string leaderboardId, string openId, CancellationToken cancellationToken = default) =>
        Async<byte[]?>(nameof(LoadReplayAsync), leaderboardId, openId);
}
