/*
 * Gives the fault tests a real HTTP endpoint that fails in a chosen way. The constructor opens the
 * port and starts AcceptLoop, which hands each connection to its own Answer task; that task reads
 * the request head and then plays out the fault. All of them share one cancellation token, which
 * Dispose cancels to end waits and drips that would otherwise go on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HarborFerry.Tests.Quality;

/// <summary>How the fake remote settings server misbehaves.</summary>
public enum Fault { Down, Silent, Error500, TenMiB, TenMiBUnsized, DripBody, DripHeaders }

/// <summary>
/// A remote settings server on 127.0.0.1 that misbehaves in one way for every connection. Disposing it stops
/// the listener and ends every answer still running.
/// </summary>
sealed class FaultServer : IDisposable
{
    const int TenMiB = 10 * 1024 * 1024;
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Fault _fault;

    public FaultServer(Fault fault)
    {
        _fault = fault;
        _listener.Start();
        // The port is known only after Start and has to be read before the Stop below.
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/settings.json";
        if (fault == Fault.Down) _listener.Stop(); // the port is free again: nothing answers
        else _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a silent or dripping answer doesn't keep the next connection
            // waiting.
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        var token = _stop.Token;
        try
        {
            var stream = client.GetStream();
            await ReadRequestHead(stream, token);
            switch (_fault)
            {
                case Fault.Silent: await Task.Delay(Timeout.Infinite, token); break;
                case Fault.Error500: await Send(stream, "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token); break;
                case Fault.TenMiB:
                case Fault.TenMiBUnsized:
                    // Without a length the client can't refuse by the header and has to notice the
                    // size while reading the body.
                    string length = _fault == Fault.TenMiB ? $"Content-Length: {TenMiB}\r\n" : "";
                    await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n", token);
                    var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                    // 160 chunks of 64 KiB make the 10 MiB. A client that hangs up early makes the
                    // write throw, which the catch below treats as a normal end.
                    for (int sent = 0; sent < TenMiB; sent += chunk.Length) await stream.WriteAsync(chunk, token);
                    break;
                case Fault.DripBody:
                    await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 40\r\nConnection: close\r\n\r\n", token);
                    // The text is exactly the 40 bytes announced, so the answer is valid but takes
                    // about 40 seconds; only a limit on the total time stops it, as bytes keep
                    // arriving.
                    await Drip(stream, """{ "smallBannerPos": "bottomCenter"     }""", token);
                    break;
                case Fault.DripHeaders:
                    await Drip(stream, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n{}", token);
                    break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line that ends the head, and also returns if the client
    /// closes first.
    /// </summary>
    static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^1] == '\n' && seen[^2] == '\r' && seen[^3] == '\n' && seen[^4] == '\r') return;
        }
    }

    static Task Send(NetworkStream stream, string text, CancellationToken token) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    /// <summary>A byte a second, as a stalled link would.</summary>
    static async Task Drip(NetworkStream stream, string text, CancellationToken token)
    {
        foreach (byte b in Encoding.ASCII.GetBytes(text))
        {
            await stream.WriteAsync(new[] { b }, token);
            // Each byte has to leave on its own for the client to see steady but tiny progress.
            await stream.FlushAsync(token);
            await Task.Delay(1000, token);
        }
    }

    public void Dispose()
    {
        // Cancelled before the source is disposed, so that running answers are woken from their
        // delays.
        _stop.Cancel();
        try { _listener.Stop(); } catch (SocketException) { }
        _stop.Dispose();
    }
}
