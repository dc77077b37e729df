using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kavlo.Server.Tests
{
    /// <summary>The backend over a database that stops answering, and comes back.</summary>
    [Collection("servers")]
    public class BrokenStoreTests
    {
        static async Task<(HttpStatusCode status, string body)> Login(HttpClient http, string device)
        {
            using var r = await http.PostAsync("/backend/login", new StringContent("{\"deviceId\":\"" + device + "\",\"createAccount\":true}", Encoding.UTF8, "application/json"));
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        /// <summary>
        /// A SQLite file another process holds locked, under a burst of calls: each is answered that the store is
        /// unavailable (never a success, never a hang without end), the calls hold no more threads than their turns
        /// (a thread each, taken from everything else in the process, rooms included), and once the lock is let go
        /// the store answers again.
        /// </summary>
        [Fact]
        public async Task A_locked_database_fails_each_call_plainly_without_taking_the_process_threads_and_is_used_again_once_free()
        {
            const int Calls = 60;
            var dir = Directory.CreateTempSubdirectory("kavlo-locked-").FullName;
            var db = Path.Combine(dir, "backend.db");
            try
            {
                using var server = ServerProcess.Start("--Backend:Sqlite=" + db, "--Backend:Limits:AccountsBurst=0", "--Backend:Limits:StoreCalls=2", "--Backend:Limits:StoreWaitSeconds=3");
                await server.Ready();
                using var http = new HttpClient { BaseAddress = server.Http, Timeout = NetWait.Limit * 2 };
                Assert.Equal(HttpStatusCode.OK, (await Login(http, "before")).status);
                int idle = server.Threads(), most = idle;
                using (var holder = new SqliteConnection("Data Source=" + db + ";Pooling=false"))
                {
                    holder.Open();
                    using (var begin = holder.CreateCommand())
                    {
                        begin.CommandText = "BEGIN EXCLUSIVE";
                        begin.ExecuteNonQuery();
                    }
                    var calls = Enumerable.Range(0, Calls).Select(i => Login(http, "locked-" + i)).ToList();
                    var all = Task.WhenAll(calls);
                    while (!all.IsCompleted)
                    {
                        most = Math.Max(most, server.Threads());
                        await Task.WhenAny(all, Task.Delay(100));
                    }
                    foreach (var (status, body) in await all)
                    {
                        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                        Assert.Contains("StoreUnavailable", body, StringComparison.Ordinal);
                    }
                }
                Assert.True(most - idle < 15, "the locked calls held " + (most - idle) + " more threads");
                Assert.Equal(HttpStatusCode.OK, (await Login(http, "after")).status);
                lock (server.Log) Assert.Contains("backend call /backend/login", server.Log.ToString(), StringComparison.Ordinal);
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>
        /// PostgreSQL cut off with calls on their way (its connections broken, new ones refused), then back as after
        /// a restart: the calls meanwhile are answered that the store is unavailable, the server goes on, and once
        /// the database answers again so does the store, every call.
        /// </summary>
        [SkippableFact]
        public async Task PostgreSql_cut_off_mid_call_fails_the_calls_plainly_and_is_used_again_once_back()
        {
            var cs = TestPostgres.ConnectionString();
            var schema = await TestPostgres.NewSchema(cs, "cut_");
            var target = new Npgsql.NpgsqlConnectionStringBuilder(cs);
            using var proxy = new CutProxy(target.Host, target.Port);
            try
            {
                var through = new Npgsql.NpgsqlConnectionStringBuilder(cs) { Host = "127.0.0.1", Port = proxy.Port, SearchPath = schema, Timeout = 5 }.ToString();
                await using var server = await RoomServer.Start(null, "--Backend:PostgreSql=" + through, "--Backend:Limits:AccountsBurst=0");
                using var http = new HttpClient { BaseAddress = server.Http, Timeout = NetWait.Limit * 2 };
                // Several connections in the store's pool, each to be broken.
                foreach (var (status, _) in await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Login(http, "before-" + i))))
                    Assert.Equal(HttpStatusCode.OK, status);

                var during = Enumerable.Range(0, 20).Select(i => Login(http, "during-" + i)).ToList();
                proxy.Cut();
                foreach (var (status, body) in await Task.WhenAll(during))
                    Assert.True(status == HttpStatusCode.OK || (status == HttpStatusCode.ServiceUnavailable && body.Contains("StoreUnavailable", StringComparison.Ordinal)), status + ": " + body);
                foreach (var (status, body) in await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Login(http, "down-" + i))))
                {
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                    Assert.Contains("StoreUnavailable", body, StringComparison.Ordinal);
                }

                proxy.Open();
                // The first call back may still meet a connection broken by the cut; those after it may not.
                var deadline = DateTime.UtcNow + NetWait.Limit;
                while ((await Login(http, "back-" + Guid.NewGuid().ToString("N"))).status != HttpStatusCode.OK)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the store did not answer again");
                    await Task.Delay(100);
                }
                foreach (var (status, body) in await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Login(http, "after-" + i))))
                    Assert.True(status == HttpStatusCode.OK, status + ": " + body);
            }
            finally
            {
                Npgsql.NpgsqlConnection.ClearAllPools();
                await TestPostgres.DropSchema(cs, schema);
            }
        }

        /// <summary>A TCP forwarder that can break every connection through it and refuse new ones, then take them again.</summary>
        sealed class CutProxy : IDisposable
        {
            readonly string _host;
            readonly int _port;
            readonly object _gate = new object();
            readonly List<TcpClient> _open = new List<TcpClient>();
            TcpListener _listener;
            public int Port { get; }

            public CutProxy(string host, int port)
            {
                _host = host;
                _port = port;
                Port = RoomServer.FreePort();
                Open();
            }

            public void Open()
            {
                lock (_gate)
                {
                    _listener = new TcpListener(IPAddress.Loopback, Port);
                    _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                    _listener.Start();
                    _ = Accept(_listener);
                }
            }

            /// <summary>Every connection reset, no new one taken.</summary>
            public void Cut()
            {
                lock (_gate)
                {
                    _listener?.Stop();
                    _listener = null;
                    foreach (var c in _open)
                    {
                        try { c.Client.LingerState = new LingerOption(true, 0); } catch (Exception) { }
                        c.Close();
                    }
                    _open.Clear();
                }
            }

            async Task Accept(TcpListener listener)
            {
                while (true)
                {
                    TcpClient client;
                    try { client = await listener.AcceptTcpClientAsync(); }
                    catch (Exception) { return; }
                    var server = new TcpClient();
                    try { await server.ConnectAsync(_host, _port); }
                    catch (Exception)
                    {
                        client.Close();
                        continue;
                    }
                    lock (_gate)
                    {
                        if (_listener != listener)
                        {
                            client.Close();
                            server.Close();
                            return;
                        }
                        _open.Add(client);
                        _open.Add(server);
                    }
                    _ = Pipe(client, server);
                    _ = Pipe(server, client);
                }
            }

            static async Task Pipe(TcpClient from, TcpClient to)
            {
                try { await from.GetStream().CopyToAsync(to.GetStream()); }
                catch (Exception) { }
                try { to.Close(); } catch (Exception) { }
            }

            public void Dispose() => Cut();
        }
    }
}
