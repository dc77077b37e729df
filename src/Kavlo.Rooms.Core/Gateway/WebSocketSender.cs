using System.Buffers;
using System.Net.WebSockets;
using System.Text;

namespace Kavlo.Rooms
{
    /// <summary>
    /// Sends text frames on a WebSocket one at a time, in order. The first frame of a burst is
    /// sent on the caller's thread, so a lone message does not wait for another thread to wake.
    /// </summary>
    public sealed class WebSocketSender
    {
        readonly WebSocket _socket;
        readonly CancellationToken _stop;
        readonly int _maxQueued;
        readonly long _maxQueuedChars;
        // A frame as text, or as UTF-8 in a pooled buffer that is given back once sent (or dropped).
        readonly struct Outgoing
        {
            public readonly string Text;
            public readonly byte[] Utf8;
            public readonly int Length;
            public Outgoing(string text, byte[] utf8, int length) { Text = text; Utf8 = utf8; Length = length; }
            // What it counts against the queue's limit: text by its characters, bytes as they are.
            public int Size => Text?.Length ?? Length;
            public void Drop()
            {
                if (Utf8 != null) ArrayPool<byte>.Shared.Return(Utf8);
            }
        }

        readonly Queue<Outgoing> _queue = new Queue<Outgoing>();
        long _queuedChars;
        readonly TaskCompletionSource _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool _sending;
        bool _completed;

        /// <summary>Raised once when a send fails.</summary>
        public event Action<Exception> Failed;

        /// <param name="maxQueuedChars">Text that may wait, in all; a frame that finds the queue empty is always taken.</param>
        public WebSocketSender(WebSocket socket, int maxQueued, CancellationToken stop, long maxQueuedChars = long.MaxValue)
        {
            _socket = socket;
            _maxQueued = maxQueued;
            _maxQueuedChars = maxQueuedChars;
            _stop = stop;
        }

        /// <summary>Queues a frame; false when too much waits (the reader is not keeping up) or sending has ended.</summary>
        public bool Send(string text) => Send(new Outgoing(text, null, 0));

        /// <summary>
        /// Queues a frame of UTF-8 in a buffer of <see cref="ArrayPool{T}.Shared"/>, which this sender then owns
        /// (it gives the buffer back once sent, or at once when refused).
        /// </summary>
        public bool SendUtf8(byte[] pooled, int length) => Send(new Outgoing(null, pooled, length));

        bool Send(Outgoing frame)
        {
            lock (_queue)
            {
                if (_completed || _queue.Count >= _maxQueued || (_queue.Count > 0 && _queuedChars + frame.Size > _maxQueuedChars))
                {
                    frame.Drop();
                    return false;
                }
                _queue.Enqueue(frame);
                _queuedChars += frame.Size;
                if (_sending) return true;
                _sending = true;
            }
            _ = Pump();
            return true;
        }

        /// <summary>No more frames; the task ends once the queued ones are sent (or sending failed).</summary>
        public Task CompleteAsync()
        {
            lock (_queue)
            {
                _completed = true;
                if (!_sending) _idle.TrySetResult();
            }
            return _idle.Task;
        }

        async Task Pump()
        {
            try
            {
                while (true)
                {
                    Outgoing next;
                    lock (_queue)
                    {
                        if (_queue.Count == 0)
                        {
                            _sending = false;
                            if (_completed) _idle.TrySetResult();
                            return;
                        }
                        next = _queue.Dequeue();
                        _queuedChars -= next.Size;
                    }
                    // Text is encoded into a borrowed buffer: the socket is done with it once the send completes.
                    var bytes = next.Utf8 ?? ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(next.Text.Length));
                    try
                    {
                        int length = next.Utf8 != null ? next.Length : Encoding.UTF8.GetBytes(next.Text, bytes);
                        // Not on the caller's scheduler: a room grain may be the first caller, and must not be woken for this.
                        await _socket.SendAsync(bytes.AsMemory(0, length), WebSocketMessageType.Text, true, _stop).ConfigureAwait(false);
                    }
                    finally { ArrayPool<byte>.Shared.Return(bytes); }
                }
            }
            catch (Exception e)
            {
                lock (_queue)
                {
                    _completed = true;
                    foreach (var left in _queue) left.Drop();
                    _queue.Clear();
                    _queuedChars = 0;
                    _sending = false;
                    _idle.TrySetResult();
                }
                Failed?.Invoke(e);
            }
        }
    }
}
