/*
 * Serves one configurable HTTP reply on a loopback port, so that HTTP clients can be tested
 * without a network. The constructor starts listening and launches an accept loop, which hands
 * each connection to its own Serve task. Serve reads the request head, counts the request, waits
 * out any delay, writes the current reply and closes the connection. Path, method and request body
 * are ignored. Disposing cancels the shared token, which ends the loop and any pending work.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HarborFerry.Tests.Ads;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers every request with the configured reply.</summary>
public sealed class MiniHttpServer : IDisposable
{
    /// <summary>
    /// With SendLength false the Content-Length header is left out, and the client learns where the
    /// body ends only when the connection closes.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body, TimeSpan Delay = default, bool SendLength = true)
    {
        public static Reply Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number can be read only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    int _requests;

    public MiniHttpServer(Reply reply)
    {
        Current = reply;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/settings.json";
    /// <summary>
    /// May be swapped while the server runs. Serve reads it once per request, so status, delay and
    /// body come from the same reply.
    /// </summary>
    public volatile Reply Current;
    public int Requests => Volatile.Read(ref _requests);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a delayed reply doesn't hold up other connections.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buf = new byte[4096];
                var head = new StringBuilder();
                // The head may arrive in several pieces, so reading goes on until the blank line
                // that ends it. A client that closes earlier isn't counted.
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                // Counted before the delay, so a request whose client times out still shows in
                // Requests.
                Interlocked.Increment(ref _requests);
                var reply = Current;
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                var header = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nConnection: close\r\n"
                    + (reply.SendLength ? $"Content-Length: {reply.Body.Length}\r\n" : "") + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception) { /* the client gave up (time-out, size limit) or the test ended */ }
        }
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binding and then stopping gives a number that was free a moment ago; nothing reserves it
        // afterwards.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
