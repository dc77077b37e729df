using System.Collections.Concurrent;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The rooms of this silo that a random join could enter. A lobby lives on one silo and keeps its
    /// listing in memory: when any silo dies, each of these lists itself again, so a lobby that came
    /// back empty on another silo finds the rooms still waiting for a player.
    /// </summary>
    public sealed class OpenRooms
    {
        readonly ConcurrentDictionary<string, IRoomGrain> _rooms = new ConcurrentDictionary<string, IRoomGrain>(StringComparer.Ordinal);

        public OpenRooms(SiloWatch watch)
        {
            watch.Died += dead => { _ = RelistTwice(); };
        }

        public void Set(string room, IRoomGrain grain, bool open)
        {
            if (open) _rooms[room] = grain;
            else _rooms.TryRemove(room, out _);
        }

        public int Count => _rooms.Count;

        // Once at the death, and once more when the directory has settled: a lobby called while the cluster moved
        // the dead silo's ranges may have come back twice, and the copy that stays may have missed the first.
        async Task RelistTwice()
        {
            await RelistAll();
            await Task.Delay(Settle);
            await RelistAll();
        }

        static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);

        async Task RelistAll()
        {
            // A lobby that lived on the dead silo answers again once the cluster has moved it.
            await Task.WhenAll(_rooms.Values.Select(async room =>
            {
                for (int attempt = 1; attempt <= 4; attempt++)
                {
                    try
                    {
                        await room.Relist();
                        return;
                    }
                    catch (Exception) when (attempt < 4) { await Task.Delay(TimeSpan.FromSeconds(attempt)); }
                    catch (Exception) { }
                }
            }));
        }
    }
}
