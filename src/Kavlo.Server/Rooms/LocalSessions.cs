using System.Collections.Concurrent;
using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The gateway sessions of this silo's process, by id. A room grain that runs in the same silo
    /// as a member's gateway hands it notifications directly; any other goes through the member's
    /// observer. Either way the numbers keep the order.
    /// </summary>
    public sealed class LocalSessions
    {
        readonly ConcurrentDictionary<Guid, IMemberSink> _sinks = new ConcurrentDictionary<Guid, IMemberSink>();

        public Guid Add(IMemberSink sink)
        {
            var id = Guid.NewGuid();
            _sinks[id] = sink;
            return id;
        }

        public void Remove(Guid id) => _sinks.TryRemove(id, out _);

        public bool TryGet(Guid id, out IMemberSink sink) => _sinks.TryGetValue(id, out sink);
    }
}
