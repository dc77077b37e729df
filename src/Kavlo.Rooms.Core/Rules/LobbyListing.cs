namespace Kavlo.Rooms
{
    /// <summary>What a lobby knows of one of its rooms.</summary>
    public sealed class LobbyListing
    {
        public string Name;
        public int MaxPlayers;
        public int Players;
        public bool Visible;
        public bool Open;
        /// <summary>Counts up with every change of the room, so a late report never undoes a newer one.</summary>
        public long Revision;
        internal long Order;
        internal int Reserved;

        public bool Joinable => Visible && Open && (MaxPlayers == 0 || Players + Reserved < MaxPlayers);
    }
}
