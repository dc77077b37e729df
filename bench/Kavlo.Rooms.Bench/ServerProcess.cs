using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kavlo.Rooms.Bench
{
    /// <summary>The real server program in a process of its own, measured from outside through /proc.</summary>
    sealed class ServerProcess : IDisposable
    {
        public readonly struct Figures
        {
            public readonly double CpuSeconds;
            public readonly double WallSeconds;
            public readonly double RssMb;
            /// <summary>Context switches of the process's threads (a thread that ended meanwhile drops out).</summary>
            public readonly long Switches;
            public Figures(double cpu, double wall, double rss, long switches = 0) { CpuSeconds = cpu; WallSeconds = wall; RssMb = rss; Switches = switches; }
            public double CpuPercent => WallSeconds > 0 ? 100 * CpuSeconds / WallSeconds : 0;
        }

        readonly Process _process;
        readonly string _dir;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        Process _echo, _echoInline;

        public int Pid => _process.Id;
        public bool HasExited => _process.HasExited;
        public Uri Http { get; }
        public Uri Gateway => new Uri("ws://" + Http.Authority + "/rooms");
        public Uri Echo { get; private set; }
        /// <summary>The same echo with the server's inline socket settings (completions and Kestrel's I/O on the socket's thread).</summary>
        public Uri EchoInline { get; private set; }

        public static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int p = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return p;
        }

        ServerProcess(Process process, string dir, Uri http)
        {
            _process = process;
            _dir = dir;
            Http = http;
        }

        // Shared with the server, so the benchmark's clients carry room tokens as the backend would issue them.
        // The client processes it starts take the same key from the environment.
        static readonly byte[] TokenKey = KeyOfThisRun();

        static byte[] KeyOfThisRun()
        {
            const string Variable = "KAVLO_BENCH_TOKEN_KEY";
            var given = Environment.GetEnvironmentVariable(Variable);
            if (!string.IsNullOrEmpty(given)) return Convert.FromBase64String(given);
            var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
            Environment.SetEnvironmentVariable(Variable, Convert.ToBase64String(key));
            return key;
        }
        static readonly Kavlo.Server.Rooms.RoomTokens Tokens = new Kavlo.Server.Rooms.RoomTokens(TokenKey);

        public static string Token(string account) => Tokens.Issue(account);

        /// <param name="extra">More server arguments (later ones win).</param>
        public static ServerProcess Start(string[] extra, bool echo = true)
        {
            var dir = Directory.CreateTempSubdirectory("kavlo-rooms-bench").FullName;
            int port = FreePort();
            var info = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = dir,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Another build of the server may be measured the same way (an older one, for its figures before).
            info.ArgumentList.Add(Environment.GetEnvironmentVariable("KAVLO_BENCH_SERVER_DLL") ?? Path.Combine(AppContext.BaseDirectory, "KavloServer.dll"));
            foreach (var a in new[] { "--urls", "http://127.0.0.1:" + port, "--Rooms:SiloPort=" + FreePort(), "--Rooms:GatewayPort=" + FreePort(),
                         "--Backend:Sqlite=" + Path.Combine(dir, "backend.db"), "--Logging:LogLevel:Default=Warning",
                         "--Rooms:TokenKey=" + Convert.ToBase64String(TokenKey),
                         // Every client of the benchmark comes from this machine's one address.
                         "--Rooms:MaxConnectionsPerAddress=1000000" }.Concat(extra))
                info.ArgumentList.Add(a);
            var process = Process.Start(info);
            // The server's log, when asked for, in a file per process (what a failover run met).
            var logDir = Environment.GetEnvironmentVariable("KAVLO_BENCH_SERVER_LOG");
            var logFile = logDir == null ? null : new StreamWriter(Path.Combine(logDir, "server-" + process.Id + ".log")) { AutoFlush = true };
            process.OutputDataReceived += (_, e) => { if (e.Data != null && logFile != null) lock (logFile) logFile.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff ") + e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new ServerProcess(process, dir, new Uri("http://127.0.0.1:" + port));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            using var http = new HttpClient();
            while (true)
            {
                if (process.HasExited) throw new InvalidOperationException("the server exited with " + process.ExitCode);
                try { http.GetAsync(server.Http + "rooms").GetAwaiter().GetResult(); break; }
                catch (HttpRequestException) { }
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the server did not start");
                Thread.Sleep(100);
            }
            if (echo)
            {
                (server._echo, server.Echo) = StartEcho(inline: false);
                (server._echoInline, server.EchoInline) = StartEcho(inline: true);
            }
            return server;
        }

        // The baseline: a bare WebSocket echo in a process of its own, no rooms behind it.
        static (Process, Uri) StartEcho(bool inline)
        {
            int port = FreePort();
            // Its input stays open while it runs: it ends when that closes.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The runtime reads it at the first socket, so it is set before the process starts.
            info.Environment[Kavlo.Server.ServerHost.InlineCompletionsVariable] = inline ? "1" : "0";
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kavlo.Rooms.Bench.dll"), "--echo", port.ToString(), inline ? "inline" : "pooled" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info);
            if (process.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("the echo did not start");
            return (process, new Uri("ws://127.0.0.1:" + port + "/echo"));
        }

        /// <summary>The echo program: answers every frame with itself.</summary>
        public static async Task<int> RunEcho(int port, bool inline)
        {
            var builder = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:" + port });
            builder.Logging.ClearProviders();
            if (inline) builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = true);
            var app = builder.Build();
            app.UseWebSockets();
            app.Map("/echo", async (HttpContext context) =>
            {
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                var buffer = new byte[1 << 16];
                while (true)
                {
                    var r = await socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) break;
                    await socket.SendAsync(new ArraySegment<byte>(buffer, 0, r.Count), r.MessageType, r.EndOfMessage, CancellationToken.None);
                }
            });
            await app.StartAsync();
            Console.WriteLine("ready");
            await Task.Run(() => Console.In.ReadLine());
            return 0;
        }

        public Figures EchoNow(bool inline = false) => Measure(inline ? _echoInline : _echo);

        public Figures Now() => Measure(_process);

        /// <summary>SIGKILL: no shutdown, no goodbye to the cluster.</summary>
        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        Figures Measure(Process process)
        {
            process.Refresh();
            double rss = 0;
            foreach (var line in File.ReadLines("/proc/" + process.Id + "/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            return new Figures(process.TotalProcessorTime.TotalSeconds, _clock.Elapsed.TotalSeconds, rss, Switches(process.Id));
        }

        public static Figures Between(Figures a, Figures b) => new Figures(b.CpuSeconds - a.CpuSeconds, b.WallSeconds - a.WallSeconds, b.RssMb, Math.Max(0, b.Switches - a.Switches));

        // Every switch is a thread put to sleep or woken: what a record costs beside its own work.
        static long Switches(int pid)
        {
            long n = 0;
            try
            {
                foreach (var task in Directory.EnumerateDirectories("/proc/" + pid + "/task"))
                {
                    try
                    {
                        foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                                n += long.Parse(line.Substring(line.IndexOf(':') + 1).Trim());
                    }
                    catch (IOException) { }   // the thread ended
                }
            }
            catch (IOException) { }
            return n;
        }

        public async Task<Figures> Sample(TimeSpan span)
        {
            var a = Now();
            await Task.Delay(span);
            return Between(a, Now());
        }

        public void Dispose()
        {
            try { _process.Kill(); _process.WaitForExit(5000); } catch (Exception) { }
            try { _echo?.Kill(); _echo?.WaitForExit(5000); } catch (Exception) { }
            try { _echoInline?.Kill(); _echoInline?.WaitForExit(5000); } catch (Exception) { }
            try { Directory.Delete(_dir, true); } catch (Exception) { }
        }
    }
}
