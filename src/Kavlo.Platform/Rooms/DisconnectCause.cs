namespace Kavlo.Platform.Rooms
{
    public enum DisconnectCause
    {
        None = 0,
        /// <summary>The client asked for it.</summary>
        DisconnectByClientLogic = 1,
        /// <summary>No server could be reached (also: no server configured).</summary>
        ServerUnreachable = 2,
        /// <summary>The connection dropped.</summary>
        ConnectionLost = 3,
        /// <summary>The server closed the connection (bad input, flood, shutdown).</summary>
        DisconnectByServer = 4,
        /// <summary>The server refused the hello (version, user id).</summary>
        AuthenticationFailed = 5,
    }
}
