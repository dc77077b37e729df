using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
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
            var services = context.RequestServices;
            var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Rooms");
            // Counted before the upgrade: a connection holds its permits until it ends.
            using var permits = services.GetRequiredService<RoomConnectionLimits>().TryAdmit(context.Connection.RemoteIpAddress);
            WebSocket accepted;
            try { accepted = await context.WebSockets.AcceptWebSocketAsync(); }
            catch (InvalidOperationException)
            {
                // Kestrel's own cap on upgraded connections (the backstop behind ours) is reached.
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }
            using var socket = accepted;
            if (permits.Refusal.Refused)
            {
                await CloseAsync(socket, (WebSocketCloseStatus)permits.Refusal.Code, permits.Refusal.Reason);
                return;
            }
            var cluster = new GrainRoomCluster(services.GetRequiredService<IGrainFactory>(), services.GetRequiredService<LocalSessions>(), services.GetRequiredService<RoomRelay>());
            await Serve(socket, cluster, log, context.RequestAborted, services.GetRequiredService<RoomAdmission>());
        }

        /// <param name="admission">Checks the hello (token, user id) and bounds the wait for it; none: any hello is taken.</param>
        public static async Task Serve(WebSocket socket, IRoomCluster cluster, ILogger log, CancellationToken aborted, RoomAdmission admission = null)
        {
            var outgoing = new WebSocketSender(socket, RoomLimits.MaxQueuedOutgoing, aborted, RoomLimits.MaxQueuedOutgoingChars);
            bool overflow = false;
            // A connection that does not read may not be sending either: stop waiting for it at once.
            using var reading = CancellationTokenSource.CreateLinkedTokenSource(aborted);
            void Sent(bool taken)
            {
                if (taken || overflow) return;
                overflow = true;
                // Called from a room: its cancellation (which aborts the socket) runs elsewhere.
                _ = reading.CancelAsync();
            }
            RoomAdmission.Verdict verdict = default;
            // A room's notification goes to the socket as UTF-8 in a pooled buffer, no text made of it.
            var session = new GatewaySession(cluster, text => Sent(outgoing.Send(text)), Clock, delay => Task.Delay(delay, aborted),
                (message, seq) => Sent(outgoing.SendUtf8(message.ToPooledUtf8(seq, out int length), length)),
                (pooled, length) => Sent(outgoing.SendUtf8(pooled, length)),
                why => log.LogInformation("rooms: refused a request of account {Account}: {Reason}", verdict.Account ?? "(not verified)", Log.Excerpt(why)));
            string problem = null;
            WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure;
            var connection = Guid.NewGuid();
            bool first = true;
            bool closedForUs = false;
            try
            {
                while (socket.State == WebSocketState.Open && !overflow)
                {
                    Frame frame;
                    if (first && admission != null)
                    {
                        var hello = ReceiveAsync(socket, reading.Token).AsTask();
                        if (!await Within(hello, admission.HelloTimeout, aborted))
                        {
                            // The read goes on until the socket is closed below; nothing waits for it.
                            _ = hello.ContinueWith(t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                            (status, problem) = ((WebSocketCloseStatus)RoomCloseCodes.HelloTimeout, "no hello within " + admission.HelloTimeout.TotalSeconds + " s");
                            break;
                        }
                        frame = await hello;
                    }
                    else frame = await ReceiveAsync(socket, reading.Token);
                    if (frame.Closed) break;
                    if (frame.Problem != null)
                    {
                        (status, problem) = (frame.Status, frame.Problem);
                        break;
                    }
                    try
                    {
                        if (first)
                        {
                            first = false;
                            if (admission != null)
                            {
                                verdict = await admission.Admit(Encoding.UTF8.GetString(frame.Utf8.Span), connection);
                                if (verdict.Refusal.Refused)
                                {
                                    (status, problem) = ((WebSocketCloseStatus)verdict.Refusal.Code, verdict.Refusal.Reason);
                                    break;
                                }
                            }
                        }
                        try { await session.HandleAsync(frame.Utf8); }
                        catch (ProtocolException e)
                        {
                            (status, problem) = (WebSocketCloseStatus.PolicyViolation, e.Message);
                            break;
                        }
                    }
                    finally { frame.Return(); }
                }
                if (overflow) (status, problem) = (WebSocketCloseStatus.PolicyViolation, "not reading its messages");
            }
            catch (WebSocketException e) when (e.WebSocketErrorCode == WebSocketError.Faulted && !overflow)
            {
                // The runtime's own checks (text that is not UTF-8, a broken header) found the frame bad and sent
                // the close itself; the socket takes nothing more.
                (problem, closedForUs) = ("broke the protocol: " + e.Message, true);
            }
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is IOException)
            {
                // The client went away, or stopped reading.
                if (overflow) (status, problem) = (WebSocketCloseStatus.PolicyViolation, "not reading its messages");
            }
            catch (Exception e)
            {
                log.LogError(e, "rooms: a connection failed");
                (status, problem) = (WebSocketCloseStatus.InternalServerError, "server error");
            }
            try { await session.CloseAsync(); }
            catch (Exception e) { log.LogWarning("rooms: leaving the room of a closed connection failed: {Reason}", e.Message); }
            if (admission != null)
            {
                try { await admission.Release(verdict, connection); }
                catch (Exception e) { log.LogWarning("rooms: releasing the user id of a closed connection failed: {Reason}", e.Message); }
            }

            if (problem != null)
            {
                // Only a verified account is named: a claimed id may be anyone's.
                log.LogInformation("rooms: closed a connection of account {Account}: {Reason}", verdict.Account ?? "(not verified)", Log.Excerpt(problem));
                if (closedForUs)
                {
                    // Ended at once, the connection would be reset under its close frame, which the client then
                    // never reads: give it a moment to read it and go.
                    await Linger(aborted);
                    return;
                }
                outgoing.Send(ServerMessage.Fail(ServerMessage.Error, RoomErrors.BadRequest, problem).ToJson());
            }
            await Task.WhenAny(outgoing.CompleteAsync(), Task.Delay(TimeSpan.FromSeconds(2)));
            await CloseAsync(socket, status, problem);
            // Ended while the client still sends (a flood), the connection would be reset under the close frame and
            // the client never read it: wait a moment for its close in answer, dropping what comes before it.
            if (problem != null) await Drain(socket, aborted);
        }

        static async Task Drain(WebSocket socket, CancellationToken aborted)
        {
            var buffer = ArrayPool<byte>.Shared.Rent(4096);
            try
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(aborted);
                limit.CancelAfter(TimeSpan.FromSeconds(2));
                while (socket.State == WebSocketState.CloseSent)
                    if ((await socket.ReceiveAsync(buffer.AsMemory(), limit.Token)).MessageType == WebSocketMessageType.Close) break;
            }
            // A read still on its way (a hello that never came whole) is the one that sees the close.
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is IOException || e is InvalidOperationException) { }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
        }

        static async Task CloseAsync(WebSocket socket, WebSocketCloseStatus status, string problem)
        {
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

        static async Task Linger(CancellationToken aborted)
        {
            try { await Task.Delay(TimeSpan.FromSeconds(2), aborted); }
            catch (OperationCanceledException) { }
        }

        static async Task<bool> Within(Task task, TimeSpan limit, CancellationToken aborted)
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted);
            var timer = Task.Delay(limit, stop.Token);
            var done = await Task.WhenAny(task, timer);
            stop.Cancel();
            return done == task || aborted.IsCancellationRequested;
        }

        // A frame as it came: valid UTF-8 in a pooled buffer, given back once handled.
        readonly struct Frame
        {
            readonly byte[] _pooled;
            readonly int _length;
            public readonly bool Closed;
            public readonly WebSocketCloseStatus Status;
            public readonly string Problem;
            Frame(byte[] pooled, int length, bool closed, WebSocketCloseStatus status, string problem)
            {
                _pooled = pooled;
                _length = length;
                Closed = closed;
                Status = status;
                Problem = problem;
            }
            public ReadOnlyMemory<byte> Utf8 => _pooled.AsMemory(0, _length);
            public void Return() => ArrayPool<byte>.Shared.Return(_pooled);
            public static readonly Frame End = new Frame(null, 0, true, 0, null);
            public static Frame Of(byte[] pooled, int length) => new Frame(pooled, length, false, 0, null);
            public static Frame Broken(WebSocketCloseStatus status, string problem) => new Frame(null, 0, false, status, problem);
        }

        // An idle connection holds no buffer: it waits with an empty read, and only a frame that has
        // begun to arrive borrows one, sized to the protocol's limit (and one byte past it, to see it broken).
        // Nor a fresh state machine: every connection waits here, and a wait begun since the last
        // collection would be copied out of the young generation by it, ten thousand at a time.
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        static async ValueTask<Frame> ReceiveAsync(WebSocket socket, CancellationToken aborted)
        {
            var head = await socket.ReceiveAsync(Memory<byte>.Empty, aborted);
            if (head.MessageType == WebSocketMessageType.Close) return Frame.End;
            if (head.MessageType != WebSocketMessageType.Text) return Frame.Broken(WebSocketCloseStatus.InvalidMessageType, "binary frame");
            const int Capacity = RoomLimits.MaxFrameBytes + 1;
            var buffer = ArrayPool<byte>.Shared.Rent(Capacity);
            bool kept = false;
            try
            {
                int length = 0;
                bool end = head.EndOfMessage;
                while (!end && length < Capacity)
                {
                    var result = await socket.ReceiveAsync(buffer.AsMemory(length, Capacity - length), aborted);
                    if (result.MessageType == WebSocketMessageType.Close) return Frame.End;
                    length += result.Count;
                    end = result.EndOfMessage;
                }
                if (!end || length > RoomLimits.MaxFrameBytes)
                    return Frame.Broken(WebSocketCloseStatus.MessageTooBig, "frame over " + RoomLimits.MaxFrameBytes + " bytes");
                if (!System.Text.Unicode.Utf8.IsValid(buffer.AsSpan(0, length))) return Frame.Broken(WebSocketCloseStatus.InvalidPayloadData, "frame is not UTF-8");
                kept = true;
                return Frame.Of(buffer, length);
            }
            finally
            {
                // Kept: the caller gives it back once the frame is handled.
                if (!kept) ArrayPool<byte>.Shared.Return(buffer);
            }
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
