using System.Collections.Concurrent;
using Kavlo.Rooms;
using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The gateway sessions of this silo's process, by id. A room grain that runs in the same silo
    /// as a member's gateway hands it notifications directly; any other hands them to the relay to the
    /// member's silo (<see cref="RoomRelay"/>). Either way the numbers keep the order. And the room grains active here, by name, for
    /// records that this silo's gateways hand them directly.
    /// </summary>
    public sealed class LocalSessions
    {
        readonly ConcurrentDictionary<Guid, IMemberSink> _sinks = new ConcurrentDictionary<Guid, IMemberSink>();

        public LocalSessions(ILocalSiloDetails silo, SiloWatch watch)
        {
            Silo = silo.SiloAddress;
            Watch = watch;
        }

        /// <summary>This process's silo: where its gateway sessions are.</summary>
        public SiloAddress Silo { get; }
        public SiloWatch Watch { get; }

        public Guid Add(IMemberSink sink)
        {
            var id = Guid.NewGuid();
            _sinks[id] = sink;
            return id;
        }

        public void Remove(Guid id) => _sinks.TryRemove(id, out _);

        public bool TryGet(Guid id, out IMemberSink sink) => _sinks.TryGetValue(id, out sink);

        readonly ConcurrentDictionary<string, RoomGrain> _rooms = new ConcurrentDictionary<string, RoomGrain>(StringComparer.Ordinal);

        public void AddRoom(string name, RoomGrain room) => _rooms[name] = room;

        /// <summary>Only that activation: a newer one of the same room may have taken its place.</summary>
        public void RemoveRoom(string name, RoomGrain room) => _rooms.TryRemove(KeyValuePair.Create(name, room));

        public RoomGrain RoomHere(string name) => _rooms.TryGetValue(name, out var room) ? room : null;
    }
}
