/*
 * Serves raw HTTP answers over loopback so that tests can show a client broken or missing replies.
 * The constructor starts the listener and leaves an accept loop running, which hands each
 * connection to its own ServeAsync task. That task reads the request head, counts it, and either
 * writes the answer and closes or parks the connection. Dispose ends the loop and closes the
 * parked connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sightline.PlatformClient.Tests.Support;

/// <summary>
/// A bare TCP listener on 127.0.0.1 that answers every request with what <c>respond</c> returns for
/// its request line (raw bytes, status line included), or never answers when it returns null: a
/// service that answers garbage, or hangs.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, byte[]?> _respond;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections left without an answer stay open here until Dispose, so the caller sees a hang
    /// and not a closed socket. Several serving tasks may add at once, hence the lock.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private int _requests;

    public LoopbackListener(Func<string, byte[]?> respond)
    {
        _respond = respond;
        // Must come before the accept loop, which needs a started listener, and before Address is
        // read, since port 0 becomes a real port only here.
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An HTTP answer with the given status, content type and body.</summary>
    public static byte[] Answer(int status, string contentType, byte[] body, string extraHeaders = "") =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n"), .. body];

    public static byte[] Answer(int status, string contentType, string body, string extraHeaders = "") =>
        Answer(status, contentType, Encoding.UTF8.GetBytes(body), extraHeaders);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // A head may arrive in several reads, so text is gathered until the blank line that
            // ends it. A body is not waited for.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            // Counted before the answer is chosen, so requests left hanging count too.
            Interlocked.Increment(ref _requests);
            byte[]? answer = _respond(head.ToString().Split("\r\n")[0]);
            if (answer is null)
            {
                lock (_held) _held.Add(client);
                return;
            }
            await stream.WriteAsync(answer, _stop.Token);
            client.Dispose();
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (TcpClient c in _held) c.Dispose();
    }
}
