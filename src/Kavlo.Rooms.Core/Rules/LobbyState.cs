namespace Kavlo.Rooms
{
    /// <summary>
    /// One lobby's rooms, oldest first. A random join claims the oldest joinable room; the claim
    /// holds a seat until the room reports its new count, so two joiners never get the same last seat.
    /// A random join that finds nothing goes on to create a room; the lobby remembers it for a
    /// moment, so a second joiner in that moment waits for the room instead of making its own
    /// (two players searching together would otherwise sit in two rooms and both meet the bot).
    /// </summary>
    public sealed class LobbyState
    {
        /// <summary>How long a missed claim counts as a room on its way, unless told otherwise.</summary>
        public const double DefaultCreateWindowSeconds = 2;

        readonly double _createWindow;

        public LobbyState(double createWindowSeconds = DefaultCreateWindowSeconds) { _createWindow = createWindowSeconds; }

        readonly Dictionary<string, LobbyListing> _rooms = new Dictionary<string, LobbyListing>(StringComparer.Ordinal);
        readonly SortedDictionary<long, LobbyListing> _byAge = new SortedDictionary<long, LobbyListing>();
        // Claimants whose random join found nothing, oldest first, with when.
        readonly List<(string claimant, double at)> _creating = new List<(string, double)>();
        // Rooms listed lately, with when a miss first saw them: a claim that came just before
        // one was listed found nothing, yet its miss must not send it off to make a room of its own.
        readonly List<(string name, double seen)> _listed = new List<(string, double)>();
        const int ListedKept = 1024;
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
            // A new room is most likely the one the oldest waiting creator was about to make.
            if (_creating.Count > 0) _creating.RemoveAt(0);
            if (_listed.Count == ListedKept) _listed.RemoveAt(0);
            _listed.Add((listing.Name, double.NaN));
        }

        /// <summary>
        /// A claim by <paramref name="claimant"/> found no room at <paramref name="now"/> (seconds).
        /// True: another claimant missed moments ago and is creating a room, or a room came since the
        /// claim, so wait and claim again.
        /// False: nobody is, the caller creates one (and is remembered as creating).
        /// </summary>
        public bool Missed(string claimant, double now)
        {
            _creating.RemoveAll(c => now - c.at > _createWindow || now < c.at - _createWindow);
            for (int i = _listed.Count - 1; i >= 0; i--)
            {
                var (name, seen) = _listed[i];
                if (double.IsNaN(seen)) _listed[i] = (name, now);
                else if (now - seen > _createWindow || now < seen - _createWindow) _listed.RemoveAt(i);
            }
            foreach (var (name, _) in _listed)
                if (Find(name)?.Joinable == true) return true;
            foreach (var c in _creating)
                if (!string.Equals(c.claimant, claimant, StringComparison.Ordinal)) return true;
            _creating.RemoveAll(c => string.Equals(c.claimant, claimant, StringComparison.Ordinal));
            _creating.Add((claimant ?? "", now));
            return false;
        }

        /// <summary>Nothing listed, and no search of the last moments waits on a room being made: nothing to keep.</summary>
        public bool Idle(double now)
        {
            if (_rooms.Count > 0) return false;
            foreach (var (_, at) in _creating)
                if (now - at <= _createWindow && now >= at - _createWindow) return false;
            return true;
        }

        public void Remove(string name)
        {
            if (!_rooms.Remove(name, out var listing)) return;
            _listed.RemoveAll(l => string.Equals(l.name, name, StringComparison.Ordinal));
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
