/*
 * Runs KavloServer.dll in a child process with its own ports, temporary directory and SQLite file,
 * and collects its output for failure messages. Start returns as soon as the process is launched,
 * so a test awaits Ready before it connects; StartBeside does that itself and also waits for the
 * cluster to count both silos. Kill, Pause and Resume then act on the live process, and Dispose
 * ends it and removes its directory.
 */
using System.Diagnostics;

namespace Kavlo.Server.Tests
{
    /// <summary>The real server program in a process of its own, which a test can kill as the system would.</summary>
    public sealed class ServerProcess : IDisposable
    {
        readonly Process _process;
        readonly string _dir;
        /// <summary>
        /// The stdout and stderr handlers can run at the same time, so each appends under a lock on
        /// this object.
        /// </summary>
        public readonly System.Text.StringBuilder Log = new();
        public Uri Http { get; }

        ServerProcess(Process process, string dir, Uri http)
        {
            _process = process;
            _dir = dir;
            Http = http;
        }

        public static ServerProcess Start(params string[] extra)
        {
            // Both the working directory and the home of backend.db, so deleting this one
            // directory in Dispose clears up after the server.
            var dir = Directory.CreateTempSubdirectory("kavlo-server-").FullName;
            // Chosen here instead of passing port 0, because the parent has to know the address
            // without asking the child.
            int port = RoomServer.FreePort();
            var info = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KavloServer.dll"));
            foreach (var a in new[] { "--urls", "http://127.0.0.1:" + port, "--Rooms:SiloPort=" + RoomServer.FreePort(), "--Rooms:GatewayPort=" + RoomServer.FreePort(),
                         "--Backend:Sqlite=" + Path.Combine(dir, "backend.db"), "--Logging:LogLevel:Default=Warning" })
                info.ArgumentList.Add(a);
            // Added after the defaults: on a .NET command line the later value of a repeated key
            // wins, so a test can override them.
            foreach (var a in extra) info.ArgumentList.Add(a);
            var process = new Process { StartInfo = info };
            var server = new ServerProcess(process, dir, new Uri("http://127.0.0.1:" + port + "/"));
            // A null line only marks the end of the stream. The prefix tells the servers of one
            // test apart by port, with ':' for stdout and '!' for stderr.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (server.Log) server.Log.AppendLine("server " + port + ": " + e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (server.Log) server.Log.AppendLine("server " + port + "! " + e.Data); };
            process.Start();
            // Both redirected pipes have to be drained, or the child would block once one of them
            // filled up.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return server;
        }

        /// <summary>Waits until the server answers HTTP (its silo has joined the cluster by then).</summary>
        public async Task Ready()
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var deadline = DateTime.UtcNow + NetWait.Limit;
            while (true)
            {
                // Checked on every round, so a server that dies at startup is reported at once
                // with its exit code and log, not after the whole time limit.
                if (_process.HasExited) throw new InvalidOperationException("the server exited with " + _process.ExitCode + ":\n" + Log);
                try
                {
                    // Any HTTP status counts as ready, since GetAsync throws only when no answer
                    // comes: a refused connection, or the five-second timeout, which arrives as
                    // TaskCanceledException. Both lead to another try.
                    await http.GetAsync(new Uri(Http, "rooms"));
                    return;
                }
                catch (Exception e) when (e is HttpRequestException || e is TaskCanceledException) { }
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the server did not start:\n" + Log);
                await Task.Delay(100);
            }
        }

        /// <summary>The program on <paramref name="first"/>'s cluster, once that server's silo counts it in.</summary>
        public static async Task<ServerProcess> StartBeside(RoomServer first, string[] cluster)
        {
            var server = Start(cluster);
            try
            {
                await server.Ready();
                var deadline = DateTime.UtcNow + NetWait.Limit;
                // The count includes the first server's own silo, so two means that the new one is
                // active.
                while (await first.ActiveSilos() < 2)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the second process did not join:\n" + server.Log);
                    await Task.Delay(50);
                }
                return server;
            }
            catch
            {
                // The caller never receives the server on this path, so it has to be ended here or
                // it would outlive the test.
                server.Dispose();
                throw;
            }
        }

        /// <summary>The threads the process runs now.</summary>
        public int Threads()
        {
            // Read from Linux's /proc. "Threads:" is 8 characters long, so a line "Threads:", tab,
            // "23" leaves 23 after the trim.
            foreach (var line in File.ReadLines("/proc/" + _process.Id + "/status"))
                if (line.StartsWith("Threads:", StringComparison.Ordinal)) return int.Parse(line.AsSpan(8).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            throw new InvalidOperationException("no thread count for the server process");
        }

        /// <summary>The gateway's address.</summary>
        public Uri Gateway => new Uri("ws://" + Http.Authority + "/rooms");

        /// <summary>SIGKILL: no shutdown, no goodbye to the cluster.</summary>
        public void Kill()
        {
            _process.Kill();
            // Kill only requests the end; after this wait the process is really gone when the test
            // goes on.
            _process.WaitForExit();
        }

        /// <summary>SIGSTOP: the process hangs as it is, its sockets open, until <see cref="Resume"/>.</summary>
        public void Pause() => Signal("-STOP");

        public void Resume() => Signal("-CONT");

        void Signal(string signal)
        {
            // Sent through the system's kill program; a non-zero exit code, as for a process that
            // no longer exists, fails the test.
            using var kill = Process.Start("kill", new[] { signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        public void Dispose()
        {
            // A process already killed by the test is skipped. Exceptions are swallowed so that
            // the remaining cleanup still runs and a test's own failure is not replaced by one
            // from here.
            try { if (!_process.HasExited) { Resume(); Kill(); } } catch (Exception) { }
            _process.Dispose();
            try { Directory.Delete(_dir, true); } catch (Exception) { }
        }
    }
}
