/*
 * Supplies a Redis address, either the one named in KAVLO_TEST_REDIS or that of a redis-server
 * child started on a free loopback port. Find is the way to get an instance and returns once the
 * port accepts a connection; Dispose then kills the child.
 */
using System.Diagnostics;

namespace Kavlo.Rooms.Bench
{
    /// <summary>The Redis the server processes cluster through: the tests' one, else one of its own.</summary>
    sealed class RedisProcess : IDisposable
    {
        /// <summary>
        /// Null when the address came from the environment, and then Dispose leaves that server
        /// running.
        /// </summary>
        readonly Process _process;
        public string Address { get; }

        RedisProcess(Process process, string address) { _process = process; Address = address; }

        public static RedisProcess Find()
        {
            var given = Environment.GetEnvironmentVariable("KAVLO_TEST_REDIS");
            if (!string.IsNullOrEmpty(given)) return new RedisProcess(null, given);
            int port = ServerProcess.FreePort();
            var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) info.ArgumentList.Add(a);
            Process process;
            try { process = Process.Start(info); }
            catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("several server processes need Redis: set KAVLO_TEST_REDIS or install redis-server"); }
            // The redirected output has to be drained, or the child would block once the pipe is
            // full.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Tries every 100 ms; after ten seconds the filter stops matching and the
            // SocketException reaches the caller.
            while (true)
            {
                try
                {
                    using var c = new System.Net.Sockets.TcpClient("127.0.0.1", port);
                    break;
                }
                catch (System.Net.Sockets.SocketException) when (DateTime.UtcNow < deadline) { Thread.Sleep(100); }
            }
            return new RedisProcess(process, "127.0.0.1:" + port);
        }

        public void Dispose()
        {
            if (_process == null) return;
            try { _process.Kill(); _process.WaitForExit(5000); } catch (Exception) { }
        }
    }
}
