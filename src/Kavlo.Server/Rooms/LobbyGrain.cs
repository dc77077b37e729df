using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    public sealed class LobbyGrain : Grain, ILobbyGrain
    {
        readonly LobbyState _lobby;

        public LobbyGrain(RoomsOptions options) { _lobby = new LobbyState(options.CreateWindowSeconds); }

        public Task<string> Claim(int maxPlayers) => Task.FromResult(_lobby.Claim(maxPlayers));

        // The grain's own clock: a lobby lives on one silo at a time.
        static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

        public Task<bool> Missed(string claimant) => Task.FromResult(_lobby.Missed(claimant, Now()));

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
        // for a player longer than Orleans keeps an idle activation: kept while it lists any.
        void Held() => DelayDeactivation(_lobby.Count > 0 ? Timeout.InfiniteTimeSpan : TimeSpan.Zero);

        public Task Remove(string room)
        {
            _lobby.Remove(room);
            Held();
            return Task.CompletedTask;
        }
    }
}
