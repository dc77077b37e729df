using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Kavlo.Server.Tests
{
    /// <summary>
    /// A bare WebSocket to the room gateway, as an attacker's script holds one: from a chosen
    /// loopback address (so one machine looks like many), a hello of its own making, then only reads.
    /// </summary>
    public sealed class RawRoomSocket : IDisposable
    {
        readonly SocketsHttpHandler _handler;
        public readonly ClientWebSocket Socket = new ClientWebSocket();

        RawRoomSocket(IPAddress from, int receiveBuffer)
        {
            _handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        if (from != null) socket.Bind(new IPEndPoint(from, 0));
                        if (receiveBuffer > 0) socket.ReceiveBufferSize = receiveBuffer;
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
        }

        /// <param name="receiveBuffer">The socket's receive buffer in bytes (0: the system's, which grows).</param>
        public static async Task<RawRoomSocket> Open(Uri gateway, IPAddress from = null, int receiveBuffer = 0)
        {
            var raw = new RawRoomSocket(from, receiveBuffer);
            using var timeout = new CancellationTokenSource(NetWait.Limit);
            await raw.Socket.ConnectAsync(gateway, new HttpMessageInvoker(raw._handler, disposeHandler: false), timeout.Token);
            return raw;
        }

        public static string Hello(string user, string token) =>
            "{\"op\":\"hello\"" + (user == null ? "" : ",\"user\":\"" + user + "\"") + (token == null ? "" : ",\"token\":\"" + token + "\"") + ",\"app\":\"v1.0\",\"game\":\"v1.0\"}";

        /// <summary>Sends a frame; false when the server has already closed.</summary>
        public async Task<bool> Send(string text)
        {
            try
            {
                await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
                return true;
            }
            catch (Exception e) when (e is WebSocketException || e is InvalidOperationException || e is ObjectDisposedException) { return false; }
        }

        /// <summary>The next text frame; null once the server closed (see <see cref="CloseStatus"/>) or the connection broke.</summary>
        public async Task<string> Next()
        {
            if (Socket.State != WebSocketState.Open && Socket.State != WebSocketState.CloseSent) return null;
            using var timeout = new CancellationTokenSource(NetWait.Limit);
            var buffer = new byte[1 << 17];
            int length = 0;
            try
            {
                WebSocketReceiveResult result;
                do
                {
                    result = await Socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
                    length += result.Count;
                } while (!result.EndOfMessage);
                return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, length);
            }
            catch (WebSocketException) { return null; }
        }

        /// <summary>The next message that is one of these events; null once the server closed.</summary>
        public async Task<string> NextOf(params string[] events)
        {
            while (true)
            {
                var text = await Next();
                if (text == null || events.Any(ev => text.Contains("\"ev\":\"" + ev + "\"", StringComparison.Ordinal))) return text;
            }
        }

        /// <summary>The next message of this event; fails when the server closes first.</summary>
        public async Task<string> NextEvent(string ev)
        {
            var text = await NextOf(ev);
            Assert.True(text != null, "the server closed before \"" + ev + "\" came");
            return text;
        }

        /// <summary>A connection whose hello was welcomed.</summary>
        public static async Task<RawRoomSocket> Welcomed(Uri gateway, string user, string token = null)
        {
            var socket = await Open(gateway);
            Assert.True((await socket.Greet(user, token)).welcomed, "hello of " + user + " refused");
            return socket;
        }

        /// <summary>A two-player room, open and listed in lobby <paramref name="lobby"/>.</summary>
        public static string Create(string room, string lobby) =>
            "{\"op\":\"create\",\"name\":\"" + room + "\",\"max\":2,\"visible\":true,\"open\":true,\"props\":{\"t\":\"" + lobby + "\"},\"lobbyKeys\":[\"t\"]}";

        public static string Search(string lobby) => "{\"op\":\"joinRandom\",\"filter\":{\"t\":\"" + lobby + "\"},\"max\":2}";

        /// <summary>Reads until the server closes: the close status it gave (null: none, the connection broke).</summary>
        public async Task<int?> ClosedWith()
        {
            while (await Next() != null) { }
            return (int?)Socket.CloseStatus;
        }

        /// <summary>Sends a hello and reads the answer: "welcome", or the close status of a refusal.</summary>
        public async Task<(bool welcomed, int? closedWith)> Greet(string user, string token)
        {
            await Send(Hello(user, token));
            var answer = await Next();
            if (answer != null && answer.Contains("\"ev\":\"welcome\"", StringComparison.Ordinal)) return (true, null);
            return (false, await ClosedWith());
        }

        public void Dispose()
        {
            Socket.Abort();
            Socket.Dispose();
            _handler.Dispose();
        }
    }
}
