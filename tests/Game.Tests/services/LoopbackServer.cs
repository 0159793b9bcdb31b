/*
 * Answers HTTP requests on a loopback port from a callback, one request per connection. The
 * constructor starts the listener and a background accept loop, and each accepted client gets a
 * task of its own that reads the request head, parses it, records it under a lock and then asks
 * the callback for the reply. The callback therefore runs on background tasks, possibly several at
 * once, and tests read the shared record through snapshots taken under the same lock. Disposal
 * cancels the token that the accept loop and the socket calls wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillbrook.Tests.services;

/// A tiny HTTP server on 127.0.0.1 whose every answer the test gives, for the replies and challenges
/// the publisher server never sends. It keeps every request as it came off the wire.
public sealed class LoopbackServer : IDisposable
{
    /// A request as it arrived: the target of its request line and its headers.
    public sealed record Received(string Target, IReadOnlyDictionary<string, string> Headers)
    {
        public string Path => Target.Split('?', 2)[0];
        /// <summary>
        /// Only the first '?' separates path from query, so "/a?b?c" gives the path "/a" and the
        /// query "b?c".
        /// </summary>
        public string RawQuery => Target.Contains('?') ? Target.Split('?', 2)[1] : "";
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

        /// The query's names and values in order, decoded as a server decodes them ('+' is a space).
        public List<(string, string)> Query => RawQuery.Length == 0
            ? new()
            : RawQuery.Split('&').Select(p => p.Split('=', 2)).Select(kv => (Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : "")).ToList();

        /// <summary>
        /// The plus is replaced before unescaping, so an escaped plus survives: "a+b%2Bc" becomes
        /// "a b+c".
        /// </summary>
        static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
    }

    /// The test's answer: status, body, and for a 401 the challenge (the WWW-Authenticate value).
    public sealed record Reply(int Status, string Body, string? Challenge = null);

    /// <summary>
    /// Port 0 lets the system pick a free port; Root reads the real one back from the started
    /// listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<Received> _received = new();
    readonly Func<Received, int, Reply> _answer;

    /// Answers each request from the request and its number (from 1).
    public LoopbackServer(Func<Received, int, Reply> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public List<Received> Seen { get { lock (_received) return _received.ToList(); } }
    public int Requests { get { lock (_received) return _received.Count; } }
    public string Root => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Respond(client));
        }
    }

    async Task Respond(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var read = 0;
                // Reading ends at the blank line after the headers or at 8192 bytes; a request
                // body is not waited for.
                while (!Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n") && read < buffer.Length)
                {
                    var n = await stream.ReadAsync(buffer.AsMemory(read), _stop.Token);
                    // A peer that closes before its head is complete is neither recorded nor
                    // numbered.
                    if (n == 0) return;
                    read += n;
                }
                var request = Parse(Encoding.ASCII.GetString(buffer, 0, read));
                int number;
                // Adding and counting under one lock ties each number to the request's place in
                // the list: the first gets 1.
                lock (_received)
                {
                    _received.Add(request);
                    number = _received.Count;
                }
                var reply = _answer(request, number);
                var bytes = Encoding.UTF8.GetBytes(reply.Body);
                var head = new StringBuilder($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
                if (reply.Challenge != null) head.Append("WWW-Authenticate: ").Append(reply.Challenge).Append("\r\n");
                // The length counts UTF-8 bytes, not characters. "Connection: close" is needed
                // because no second request is read from a connection.
                head.Append($"Content-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
        }
    }

    static string Reason(int status) => status switch
    {
        200 => "OK", 401 => "Unauthorized", 500 => "Internal Server Error", _ => "Status",
    };

    static Received Parse(string head)
    {
        var lines = head.Split("\r\n");
        var target = lines[0].Split(' ') is { Length: >= 2 } parts ? parts[1] : "";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new Received(target, headers);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
