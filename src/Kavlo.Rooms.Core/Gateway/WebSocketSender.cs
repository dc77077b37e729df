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
        readonly Queue<string> _queue = new Queue<string>();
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
        public bool Send(string text)
        {
            lock (_queue)
            {
                if (_completed || _queue.Count >= _maxQueued) return false;
                if (_queue.Count > 0 && _queuedChars + text.Length > _maxQueuedChars) return false;
                _queue.Enqueue(text);
                _queuedChars += text.Length;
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
                    string next;
                    lock (_queue)
                    {
                        if (_queue.Count == 0)
                        {
                            _sending = false;
                            if (_completed) _idle.TrySetResult();
                            return;
                        }
                        next = _queue.Dequeue();
                        _queuedChars -= next.Length;
                    }
                    // Encoded into a borrowed buffer: the socket is done with it once the send completes.
                    var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(next.Length));
                    try
                    {
                        int length = Encoding.UTF8.GetBytes(next, bytes);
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
