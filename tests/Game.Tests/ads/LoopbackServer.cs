/*
 * Listens on a free loopback port from construction until Dispose. Serve accepts connections in
 * the background and hands each to its own Answer task, which reads the request headers, counts
 * the request, applies the current Mode and sends one response before closing. Body and Mode are
 * read while answering, so a test can change them between requests. Cancelling the token on
 * Dispose ends both the accept loop and answers still in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillbrook.Tests.ads;

/// A tiny HTTP server on 127.0.0.1 that answers every request with a JSON body, or fails the way
/// a real server can: status 500, a body that is not JSON, no answer in time, a dropped connection.
public sealed class LoopbackServer : IDisposable
{
    public enum Fault { None, Status500, Garbage, Slow, Drop }

    /// <summary>
    /// Port 0 lets the system choose a free port; Address and Root read the chosen one back, which
    /// needs the listener to be started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    int _requests;

    public LoopbackServer(string body, Fault fault = Fault.None)
    {
        Body = body;
        Mode = fault;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Body { get; set; }
    public Fault Mode { get; set; }
    public int Requests => Volatile.Read(ref _requests);
    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/remote-config";
    public string Root => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation or a stopped listener surfaces here as an exception and ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a slow answer does not hold up the next connection.
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var read = 0;
                // Reads on until the blank line that ends the headers, which may arrive in several
                // pieces, or until the 4096 bytes are full.
                while (!Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n") && read < buffer.Length)
                {
                    var n = await stream.ReadAsync(buffer.AsMemory(read), _stop.Token);
                    if (n == 0) return;
                    read += n;
                }
                // Counted before the fault is applied, so dropped and delayed requests count as
                // well; a client that closes before finishing its headers does not.
                Interlocked.Increment(ref _requests);
                switch (Mode)
                {
                    case Fault.Drop:
                        // A linger time of zero makes the close reset the connection instead of
                        // ending it in order.
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case Fault.Slow:
                        await Task.Delay(3000, _stop.Token);
                        break;
                }
                var (status, body) = Mode switch
                {
                    Fault.Status500 => ("500 Internal Server Error", "{\"error\":\"boom\"}"),
                    Fault.Garbage => ("200 OK", "<html>not json"),
                    _ => ("200 OK", Body),
                };
                // Content-Length counts bytes, not characters, so the body is encoded first.
                var bytes = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
