using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    public sealed class LobbyGrain : Grain, ILobbyGrain
    {
        readonly LobbyState _lobby;
        readonly TimeSpan _window;
        IGrainTimer _recheck;

        public LobbyGrain(RoomsOptions options)
        {
            _lobby = new LobbyState(options.CreateWindowSeconds);
            _window = TimeSpan.FromSeconds(options.CreateWindowSeconds);
        }

        public Task<string> Claim(int maxPlayers) => Task.FromResult(_lobby.Claim(maxPlayers));

        // The grain's own clock: a lobby lives on one silo at a time.
        static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

        public Task<bool> Missed(string claimant)
        {
            bool wait = _lobby.Missed(claimant, Now());
            Held();
            return Task.FromResult(wait);
        }

        public Task Release(string room)
        {
            _lobby.Release(room);
            return Task.CompletedTask;
        }

        public Task Update(string room, int maxPlayers, int players, bool visible, bool open, long revision)
        {
            _lobby.Update(new LobbyListing { Name = room, MaxPlayers = maxPlayers, Players = players, Visible = visible, Open = open, Revision = revision });
            Held();
            return Task.CompletedTask;
        }

        // Its listings live only here (rooms list themselves again only when a silo dies), and a room may wait
        // for a player longer than Orleans keeps an idle activation: kept while it lists any. Gone once it holds
        // nothing: a lobby is made by any search's filter, and one per filter kept for Orleans' idle age would
        // let a client that searches with ever new filters fill the process.
        void Held()
        {
            if (_lobby.Count > 0)
            {
                DelayDeactivation(Timeout.InfiniteTimeSpan);
                return;
            }
            DelayDeactivation(TimeSpan.Zero);
            if (_lobby.Idle(Now())) DeactivateOnIdle();
            // A search that missed waits on the room its maker is about to list: look again once its time is up.
            else _recheck ??= this.RegisterGrainTimer(() =>
            {
                _recheck?.Dispose();
                _recheck = null;
                Held();
                return Task.CompletedTask;
            }, _window + TimeSpan.FromMilliseconds(100), Timeout.InfiniteTimeSpan);
        }

        public Task Remove(string room)
        {
            _lobby.Remove(room);
            Held();
            return Task.CompletedTask;
        }
    }
}
