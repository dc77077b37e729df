using System.Diagnostics;
using Kavlo.Platform.Rooms;
using Kavlo.Rooms.Client;
using Kavlo.Rooms;

namespace Kavlo.Platform.Embedded.Rooms
{
    /// <summary>
    /// A room server inside this process, for headless games and tests: the same rules and the
    /// same gateway as the real server, and every message still travels as protocol text.
    /// Requests are handled when sent; answers wait in the client until it calls Service.
    /// </summary>
    public sealed class InProcessRoomServer
    {
        readonly List<LoopbackTransport> _open = new List<LoopbackTransport>();

        public LocalRoomCluster Cluster { get; } = new LocalRoomCluster();

        /// <summary>The clock the flood guard reads, in seconds.</summary>
        public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        /// <summary>False: new connections fail as if the server were down.</summary>
        public bool Accepting { get; set; } = true;

        public IRoomTransport CreateTransport() => new LoopbackTransport(this);

        public IRoomService CreateClient() => new RoomServiceClient(CreateTransport);

        /// <summary>Every open connection drops, as when the network goes away.</summary>
        public void DropAll()
        {
            LoopbackTransport[] open;
            lock (_open) open = _open.ToArray();
            foreach (var t in open) t.Drop();
        }

        /// <summary>Raw text from a client, as a hostile one could send it; false when the server closed that connection.</summary>
        public static bool SendRaw(IRoomTransport transport, string text)
        {
            var loopback = (LoopbackTransport)transport;
            loopback.Send(text);
            return !loopback.IsClosed;
        }

        sealed class LoopbackTransport : IRoomTransport
        {
            readonly InProcessRoomServer _server;
            readonly object _gate = new object();
            IRoomTransportListener _listener;
            GatewaySession _session;
            bool _closed;

            public LoopbackTransport(InProcessRoomServer server) { _server = server; }

            public bool IsClosed { get { lock (_gate) return _closed; } }

            public void Open(IRoomTransportListener listener)
            {
                _listener = listener;
                if (!_server.Accepting)
                {
                    _closed = true;
                    listener.OnClosed(false, false, "connection refused");
                    return;
                }
                _session = new GatewaySession(_server.Cluster, text => _listener.OnMessage(text), _server.Clock);
                lock (_server._open) _server._open.Add(this);
                listener.OnOpened();
            }

            public void Send(string text)
            {
                lock (_gate)
                {
                    if (_closed || _session == null) return;
                    try
                    {
                        var task = _session.HandleAsync(text);
                        if (!task.IsCompleted) throw new InvalidOperationException("in-process rooms answer at once");
                        task.GetAwaiter().GetResult();
                    }
                    catch (ProtocolException e)
                    {
                        _listener.OnMessage(ServerMessage.Fail(ServerMessage.Error, RoomErrors.BadRequest, e.Message).ToJson());
                        End(byServer: true, e.Message);
                    }
                }
            }

            public void Close()
            {
                lock (_gate) End(byServer: false, "closed");
            }

            public void Drop()
            {
                lock (_gate) End(byServer: false, "connection lost");
            }

            void End(bool byServer, string reason)
            {
                if (_closed) return;
                _closed = true;
                lock (_server._open) _server._open.Remove(this);
                _session?.CloseAsync().GetAwaiter().GetResult();
                _listener.OnClosed(true, byServer, reason);
            }
        }
    }
}
