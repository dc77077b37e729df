using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using Kavlo.Rooms;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The WebSocket front of the rooms: one session per connection, text frames of JSON both
    /// ways. A connection that breaks the protocol (bad JSON, unknown operation, a frame over the
    /// limit, binary data, a flood) gets an "error" message and is closed; only its own room
    /// hears that it left.
    /// </summary>
    public static class RoomGateway
    {
        static readonly Func<double> Clock = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        public static async Task Handle(HttpContext context)
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("rooms: WebSocket only");
                return;
            }
            var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Rooms");
            var grains = context.RequestServices.GetRequiredService<IGrainFactory>();
            var local = context.RequestServices.GetRequiredService<LocalSessions>();
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await Serve(socket, new GrainRoomCluster(grains, local), log, context.RequestAborted);
        }

        public static async Task Serve(WebSocket socket, IRoomCluster cluster, ILogger log, CancellationToken aborted)
        {
            var outgoing = new WebSocketSender(socket, RoomLimits.MaxQueuedOutgoing, aborted);
            bool overflow = false;
            var session = new GatewaySession(cluster, text =>
            {
                if (!outgoing.Send(text)) overflow = true;
            }, Clock, delay => Task.Delay(delay, aborted));
            string problem = null;
            WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure;
            // Small frames are the rule: start small, grow to the limit (and one byte past it, to see it broken).
            const int SmallFrame = 4096;
            var buffer = new byte[SmallFrame];
            try
            {
                while (socket.State == WebSocketState.Open && !overflow)
                {
                    if (buffer.Length > SmallFrame) buffer = new byte[SmallFrame];
                    int length = 0;
                    var result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), aborted);
                    length += result.Count;
                    while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close && length <= RoomLimits.MaxFrameBytes)
                    {
                        if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, RoomLimits.MaxFrameBytes + 1));
                        result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), aborted);
                        length += result.Count;
                    }
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    if (length > RoomLimits.MaxFrameBytes || !result.EndOfMessage)
                    {
                        (status, problem) = (WebSocketCloseStatus.MessageTooBig, "frame over " + RoomLimits.MaxFrameBytes + " bytes");
                        break;
                    }
                    if (result.MessageType != WebSocketMessageType.Text)
                    {
                        (status, problem) = (WebSocketCloseStatus.InvalidMessageType, "binary frame");
                        break;
                    }
                    string text;
                    try { text = new UTF8Encoding(false, true).GetString(buffer, 0, length); }
                    catch (ArgumentException)
                    {
                        (status, problem) = (WebSocketCloseStatus.InvalidPayloadData, "frame is not UTF-8");
                        break;
                    }
                    try { await session.HandleAsync(text); }
                    catch (ProtocolException e)
                    {
                        (status, problem) = (WebSocketCloseStatus.PolicyViolation, e.Message);
                        break;
                    }
                }
                if (overflow) (status, problem) = (WebSocketCloseStatus.PolicyViolation, "not reading its messages");
            }
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is IOException)
            {
                // The client went away.
            }
            catch (Exception e)
            {
                log.LogError(e, "rooms: a connection failed");
                (status, problem) = (WebSocketCloseStatus.InternalServerError, "server error");
            }
            try { await session.CloseAsync(); }
            catch (Exception e) { log.LogWarning("rooms: leaving the room of a closed connection failed: {Reason}", e.Message); }

            if (problem != null)
            {
                log.LogInformation("rooms: closed a connection of {User}: {Reason}", session.UserId == null ? "(no hello)" : Log.Excerpt(session.UserId, 64), Log.Excerpt(problem));
                outgoing.Send(ServerMessage.Fail(ServerMessage.Error, RoomErrors.BadRequest, problem).ToJson());
            }
            await Task.WhenAny(outgoing.CompleteAsync(), Task.Delay(TimeSpan.FromSeconds(2)));
            try
            {
                if (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseReceived)
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await socket.CloseOutputAsync(status, CloseReason(problem), timeout.Token);
                }
            }
            catch (Exception) { socket.Abort(); }
        }

        // A close frame carries at most 123 bytes of reason.
        static string CloseReason(string problem)
        {
            if (problem == null) return "bye";
            var ascii = new string(problem.Select(c => c < 32 || c > 126 ? '?' : c).ToArray());
            return ascii.Length <= 120 ? ascii : ascii.Substring(0, 120);
        }
    }
}
