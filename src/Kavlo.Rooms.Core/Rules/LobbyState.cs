namespace Kavlo.Rooms
{
    /// <summary>
    /// One lobby's rooms, oldest first. A random join claims the oldest joinable room; the claim
    /// holds a seat until the room reports its new count, so two joiners never get the same last seat.
    /// </summary>
    public sealed class LobbyState
    {
        readonly Dictionary<string, LobbyListing> _rooms = new Dictionary<string, LobbyListing>(StringComparer.Ordinal);
        readonly SortedDictionary<long, LobbyListing> _byAge = new SortedDictionary<long, LobbyListing>();
        long _order;

        public int Count => _rooms.Count;

        public LobbyListing Find(string name) => _rooms.TryGetValue(name, out var l) ? l : null;

        public void Update(LobbyListing report)
        {
            if (_rooms.TryGetValue(report.Name, out var known))
            {
                if (report.Revision <= known.Revision) return;
                int joined = report.Players - known.Players;
                if (joined > 0) known.Reserved = Math.Max(0, known.Reserved - joined);
                known.MaxPlayers = report.MaxPlayers;
                known.Players = report.Players;
                known.Visible = report.Visible;
                known.Open = report.Open;
                known.Revision = report.Revision;
                return;
            }
            var listing = new LobbyListing
            {
                Name = report.Name,
                MaxPlayers = report.MaxPlayers,
                Players = report.Players,
                Visible = report.Visible,
                Open = report.Open,
                Revision = report.Revision,
                Order = ++_order,
            };
            _rooms[listing.Name] = listing;
            _byAge[listing.Order] = listing;
        }

        public void Remove(string name)
        {
            if (!_rooms.Remove(name, out var listing)) return;
            _byAge.Remove(listing.Order);
        }

        /// <summary>The oldest joinable room (of that size, unless 0), with a seat held for the caller; null when none.</summary>
        public string Claim(int maxPlayers, ICollection<string> exclude = null)
        {
            foreach (var listing in _byAge.Values)
            {
                if (!listing.Joinable) continue;
                if (maxPlayers != 0 && listing.MaxPlayers != maxPlayers) continue;
                if (exclude != null && exclude.Contains(listing.Name)) continue;
                listing.Reserved++;
                return listing.Name;
            }
            return null;
        }

        /// <summary>Gives back a held seat after a join that did not happen.</summary>
        public void Release(string name)
        {
            if (_rooms.TryGetValue(name, out var listing) && listing.Reserved > 0) listing.Reserved--;
        }
    }
}
