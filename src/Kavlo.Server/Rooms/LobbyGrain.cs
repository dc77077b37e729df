using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    public sealed class LobbyGrain : Grain, ILobbyGrain
    {
        readonly LobbyState _lobby = new LobbyState();

        public Task<string> Claim(int maxPlayers) => Task.FromResult(_lobby.Claim(maxPlayers));

        public Task Release(string room)
        {
            _lobby.Release(room);
            return Task.CompletedTask;
        }

        public Task Update(string room, int maxPlayers, int players, bool visible, bool open, long revision)
        {
            _lobby.Update(new LobbyListing { Name = room, MaxPlayers = maxPlayers, Players = players, Visible = visible, Open = open, Revision = revision });
            return Task.CompletedTask;
        }

        public Task Remove(string room)
        {
            _lobby.Remove(room);
            return Task.CompletedTask;
        }
    }
}
