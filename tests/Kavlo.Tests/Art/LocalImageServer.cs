/*
 * Runs an HttpListener on a free loopback port and answers each path with what Serve stored for
 * it. Loop accepts requests on a background task and starts a separate Handle for each, which
 * counts the hit and then replies, hangs or gives 404. The test's thread and the handlers share
 * the answers and counts, hence the concurrent dictionaries. Dispose cancels hanging replies and
 * stops the listener, which also ends Loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kavlo.Tests.Art
{
    /// <summary>A real HTTP server on 127.0.0.1 serving canned answers per path; counts requests.</summary>
    public sealed class LocalImageServer : IDisposable
    {
        public sealed record Answer(int Status, byte[] Body, bool Hang = false);

        readonly HttpListener _listener = new HttpListener();
        readonly ConcurrentDictionary<string, Answer> _answers = new();
        readonly ConcurrentDictionary<string, int> _hits = new();
        readonly CancellationTokenSource _stop = new();
        public string Root { get; }

        public LocalImageServer()
        {
            int port = FreePort();
            Root = "http://127.0.0.1:" + port + "/";
            _listener.Prefixes.Add(Root);
            _listener.Start();
            _ = Task.Run(Loop);
        }

        static int FreePort()
        {
            // Port 0 lets the system pick an unused port; the probe is stopped so that
            // HttpListener can bind to the number.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public string Serve(string path, int status, byte[] body, bool hang = false)
        {
            // Paths are given without the leading slash, which is added here to match
            // AbsolutePath. Serving the same path again replaces its answer.
            _answers["/" + path] = new Answer(status, body, hang);
            return Root + path;
        }

        public int Hits(string path) => _hits.TryGetValue("/" + path, out var n) ? n : 0;

        async Task Loop()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, and that is how the loop
                // ends.
                try { ctx = await _listener.GetContextAsync(); }
                catch { return; }
                _ = Task.Run(() => Handle(ctx));
            }
        }

        async Task Handle(HttpListenerContext ctx)
        {
            string path = ctx.Request.Url.AbsolutePath;
            // Counted before any reply, so hanging and unknown paths count too.
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            try
            {
                if (!_answers.TryGetValue(path, out var a)) a = new Answer(404, Array.Empty<byte>());
                if (a.Hang)
                {
                    // Holds the request open without a reply until Dispose cancels the token, then
                    // drops the connection.
                    try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch { }
                    ctx.Response.Abort();
                    return;
                }
                ctx.Response.StatusCode = a.Status;
                ctx.Response.ContentLength64 = a.Body.Length;
                await ctx.Response.OutputStream.WriteAsync(a.Body);
                ctx.Response.Close();
            }
            catch { try { ctx.Response.Abort(); } catch { } }
        }

        public void Dispose()
        {
            _stop.Cancel();
            try { _listener.Stop(); _listener.Close(); } catch { }
        }
    }
}
