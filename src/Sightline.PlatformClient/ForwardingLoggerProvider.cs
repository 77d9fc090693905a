using Microsoft.Extensions.Logging;

namespace Sightline.PlatformClient;

/// <summary>
/// Hands the embedded service's warnings and errors to the game's log, each line prefixed
/// "[Platform]". The service never logs secrets; an exception adds its type and message only.
/// </summary>
internal sealed class ForwardingLoggerProvider(Action<Sightline.Engine.LogLevel, string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Forwarder(write);

    public void Dispose()
    {
    }

    private sealed class Forwarder(Action<Sightline.Engine.LogLevel, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = formatter(state, exception);
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message})";
            write(logLevel >= LogLevel.Error ? Sightline.Engine.LogLevel.Error : Sightline.Engine.LogLevel.Warning, "[Platform] " + text);
        }
    }
}
