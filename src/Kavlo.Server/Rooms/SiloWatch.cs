using Microsoft.Extensions.Hosting;
using Orleans.Runtime;
using Microsoft.Extensions.Logging;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// This silo's view of which silos the cluster declared dead, from the membership updates. A room
    /// whose member's gateway ran on a silo, and a session whose room ran on one, ask to hear of its
    /// death; they hear once, at once if it is already dead.
    /// </summary>
    public sealed class SiloWatch : BackgroundService
    {
        readonly IClusterMembershipService _membership;
        readonly ILogger _log;
        readonly object _gate = new object();
        readonly HashSet<SiloAddress> _dead = new HashSet<SiloAddress>();
        readonly Dictionary<SiloAddress, Dictionary<object, Action>> _watchers = new Dictionary<SiloAddress, Dictionary<object, Action>>();

        /// <summary>Raised once per silo the cluster declares dead (after that silo's own watchers).</summary>
        public event Action<SiloAddress> Died;

        public SiloWatch(IClusterMembershipService membership, ILogger<SiloWatch> log)
        {
            _membership = membership;
            _log = log;
        }

        /// <summary>Calls <paramref name="died"/> when <paramref name="silo"/> is declared dead; a later watch of the same key replaces it.</summary>
        public void Watch(SiloAddress silo, object key, Action died)
        {
            bool dead;
            lock (_gate)
            {
                dead = _dead.Contains(silo) || _membership.CurrentSnapshot.GetSiloStatus(silo) == SiloStatus.Dead;
                if (!dead)
                {
                    if (!_watchers.TryGetValue(silo, out var keys)) _watchers[silo] = keys = new Dictionary<object, Action>();
                    keys[key] = died;
                }
            }
            if (dead) Run(died);
        }

        public void Unwatch(SiloAddress silo, object key)
        {
            lock (_gate)
            {
                if (_watchers.TryGetValue(silo, out var keys) && keys.Remove(key) && keys.Count == 0) _watchers.Remove(silo);
            }
        }

        /// <summary>
        /// What went between this silo and <paramref name="silo"/> was lost, though it is not declared dead: its
        /// watchers hear now, as at a death, and may watch it again.
        /// </summary>
        public void Cut(SiloAddress silo)
        {
            List<Action> cut;
            lock (_gate)
            {
                if (!_watchers.Remove(silo, out var keys)) return;
                cut = keys.Values.ToList();
            }
            foreach (var w in cut) Run(w);
        }

        public bool IsDead(SiloAddress silo)
        {
            lock (_gate) return _dead.Contains(silo);
        }

        protected override async Task ExecuteAsync(CancellationToken stop)
        {
            try
            {
                await foreach (var snapshot in _membership.MembershipUpdates.WithCancellation(stop)) Seen(snapshot);
            }
            catch (OperationCanceledException) { }
        }

        void Seen(ClusterMembershipSnapshot snapshot)
        {
            var newly = new List<(SiloAddress silo, List<Action> watchers)>();
            lock (_gate)
            {
                foreach (var member in snapshot.Members.Values)
                {
                    if (member.Status != SiloStatus.Dead || !_dead.Add(member.SiloAddress)) continue;
                    _watchers.Remove(member.SiloAddress, out var keys);
                    newly.Add((member.SiloAddress, keys?.Values.ToList() ?? new List<Action>()));
                }
            }
            foreach (var (silo, watchers) in newly)
            {
                _log.LogWarning("rooms: silo {Silo} is dead; {Count} rooms and sessions on this silo hear it", silo, watchers.Count);
                foreach (var w in watchers) Run(w);
                try { Died?.Invoke(silo); }
                catch (Exception e) { _log.LogError(e, "rooms: handling a dead silo failed"); }
            }
        }

        void Run(Action died)
        {
            try { died(); }
            catch (Exception e) { _log.LogError(e, "rooms: handling a dead silo failed"); }
        }
    }
}
