/*
 * Carries room messages over one WebSocket connection. Open starts RunAsync on the thread pool,
 * which connects, sets up the sender, raises OnOpened and then passes frames to OnMessage until
 * the connection ends. Send hands text to the sender's queue; a refused text, a failed send and a
 * failed read lead to End. Close and End compete for _ended, and the first to set it does the
 * teardown, so OnClosed comes at most once, and not at all when Close was first.
 */
using System.Net.WebSockets;
using System.Text;
using Kavlo.Rooms;

namespace Kavlo.Platform.Net.Rooms
{
    /// <summary>
    /// The room protocol over a WebSocket: one text frame per message. Frames over the protocol's
    /// limit, binary frames and text that is not UTF-8 end the connection as the server's fault.
    /// </summary>
    public sealed class WebSocketRoomTransport : IRoomTransport
    {
        public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

        readonly Uri _uri;
        readonly ClientWebSocket _socket = new ClientWebSocket();
        readonly CancellationTokenSource _stop = new CancellationTokenSource();
        // Set on the connecting thread once open; read on the caller's.
        volatile WebSocketSender _outgoing;
        IRoomTransportListener _listener;
        int _ended;

        public WebSocketRoomTransport(Uri uri)
        {
            _uri = uri ?? throw new ArgumentNullException(nameof(uri));
            // A server that stops answering is a lost connection (the game then plays on against the bot).
            _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
            // With a timeout set, a ping must be answered: after about 15 s idle and 15 s without
            // an answer the socket is aborted, the pending receive throws and ReadLoop reports a
            // lost connection.
            _socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(15);
        }

        /// <summary>The room gateway of a server address: http becomes ws, https wss, and a bare host gets "/rooms".</summary>
        public static Uri GatewayOf(string server)
        {
            if (string.IsNullOrWhiteSpace(server)) throw new ArgumentException("no server address");
            var text = server.Trim();
            // Without this, "host:5000" would parse as a URI whose scheme is "host".
            if (!text.Contains("://", StringComparison.Ordinal)) text = "http://" + text;
            var uri = new Uri(text, UriKind.Absolute);
            var scheme = uri.Scheme switch
            {
                "http" or "ws" => "ws",
                "https" or "wss" => "wss",
                _ => throw new ArgumentException("a server address is http(s) or ws(s), not " + uri.Scheme),
            };
            var path = uri.AbsolutePath == "/" ? "/rooms" : uri.AbsolutePath;
            // Port -1 leaves the port out, so the new scheme's default applies; "host:5000" keeps
            // 5000 and gets the path /rooms.
            return new UriBuilder(uri) { Scheme = scheme, Path = path, Port = uri.IsDefaultPort ? -1 : uri.Port }.Uri;
        }

        public void Open(IRoomTransportListener listener)
        {
            // Set before the task starts, because RunAsync and End use it without a null check.
            _listener = listener;
            _ = Task.Run(RunAsync);
        }

        public void Send(string text)
        {
            // Until the connection is open _outgoing is null and the text is dropped, so callers
            // wait for OnOpened.
            if (_outgoing != null && !_outgoing.Send(text)) End(true, false, "too much waiting to be sent");
        }

        public void Close()
        {
            // Claiming _ended makes later End calls return at once: the listener hears no OnClosed
            // for a closing it asked for.
            if (Interlocked.Exchange(ref _ended, 1) == 1) return;
            var sender = _outgoing;
            _ = Task.Run(async () =>
            {
                try
                {
                    // Queued texts get up to one second to leave before the close frame, which
                    // itself gets two.
                    if (sender != null) await Task.WhenAny(sender.CompleteAsync(), Task.Delay(1000));
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    if (_socket.State == WebSocketState.Open) await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
                }
                catch (Exception) { }
                // Cancelled only now, since cancelling a pending receive aborts the socket and
                // would cut off the texts above; it also stops a connect still under way.
                _stop.Cancel();
                _socket.Dispose();
            });
        }

        void End(bool opened, bool byServer, string reason)
        {
            if (Interlocked.Exchange(ref _ended, 1) == 1) return;
            _outgoing?.CompleteAsync();
            _stop.Cancel();
            try { _socket.Abort(); } catch (Exception) { }
            _listener.OnClosed(opened, byServer, reason);
        }

        async Task RunAsync()
        {
            try
            {
                // Either _stop or the ten seconds cancels the connect; both arrive in the catch
                // below.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(ConnectTimeout);
                await _socket.ConnectAsync(_uri, timeout.Token);
            }
            catch (Exception e)
            {
                End(false, false, "cannot reach " + _uri + ": " + e.Message);
                return;
            }
            // Close may have come during the connect; then no sender is made and OnOpened is not
            // raised.
            if (Volatile.Read(ref _ended) == 1) return;
            var sender = new WebSocketSender(_socket, RoomLimits.MaxQueuedOutgoing, _stop.Token);
            sender.Failed += e => End(true, false, "connection lost: " + e.Message);
            // Published before OnOpened, so the listener can already send from inside that
            // callback.
            _outgoing = sender;
            _listener.OnOpened();
            await ReadLoop();
        }

        async Task ReadLoop()
        {
            // The extra byte tells a full frame from an oversized one: with a limit of 100, a
            // frame of 100 bytes passes, while a longer one fills all 101 and is refused.
            var buffer = new byte[RoomLimits.MaxFrameBytes + 1];
            // The second argument makes invalid bytes throw rather than turn into replacement
            // characters.
            var utf8 = new UTF8Encoding(false, true);
            try
            {
                while (true)
                {
                    int length = 0;
                    var result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer), _stop.Token);
                    length += result.Count;
                    // A message may arrive in pieces; each is stored behind the last until it ends
                    // or the buffer is full.
                    while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close && length < buffer.Length)
                    {
                        result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), _stop.Token);
                        length += result.Count;
                    }
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        End(true, true, "server closed: " + (_socket.CloseStatusDescription ?? _socket.CloseStatus?.ToString() ?? "no reason"));
                        return;
                    }
                    if (!result.EndOfMessage || length > RoomLimits.MaxFrameBytes) { End(true, true, "the server sent a frame over the limit"); return; }
                    if (result.MessageType != WebSocketMessageType.Text) { End(true, true, "the server sent a binary frame"); return; }
                    string text;
                    try { text = utf8.GetString(buffer, 0, length); }
                    catch (ArgumentException) { End(true, true, "the server sent text that is not UTF-8"); return; }
                    // The next receive waits for the listener to return, which keeps messages in
                    // order; an exception it throws ends the connection through the catch below.
                    _listener.OnMessage(text);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Does nothing when the exception is only the cancellation that Close or End
                // caused.
                End(true, false, "connection lost: " + e.Message);
            }
        }
    }
}
