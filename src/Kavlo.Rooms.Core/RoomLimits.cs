namespace Kavlo.Rooms
{
    /// <summary>Bounds every message and room is held to, on the server and in the clients.</summary>
    public static class RoomLimits
    {
        /// <summary>Largest text frame either side accepts.</summary>
        public const int MaxFrameBytes = 64 * 1024;
        public const int MaxKeyLength = 256;
        public const int MaxIdLength = 128;
        /// <summary>Longest room token a hello may carry.</summary>
        public const int MaxTokenLength = 512;
        public const int MaxNameLength = 128;
        public const int MaxVersionLength = 32;
        public const int MaxPropertiesPerUpdate = 64;
        public const int MaxRoomProperties = 128;
        public const int MaxPlayerProperties = 32;
        public const int MaxPlayersPerRoom = 16;
        // Sizes as written on the wire (WireValue.Size). Held so that the "joined" of a room with every
        // seat taken by the largest players still fits one frame.
        /// <summary>A room's properties in all.</summary>
        public const int MaxRoomPropertyBytes = 28 * 1024;
        /// <summary>One player as a room shows it: its id, nick name and properties.</summary>
        public const int MaxMemberBytes = 2 * 1024;
        /// <summary>An event's content: its notice, with the sender and number, must still fit a frame.</summary>
        public const int MaxEventBytes = MaxFrameBytes - 1024;
        /// <summary>A lobby's name: the application version and the filter (or lobby-shown properties).</summary>
        public const int MaxLobbyKeyBytes = 1024;
        public const int MaxJsonDepth = 8;
        /// <summary>Messages a connection may send in a burst, and per second after it.</summary>
        public const int FloodBurst = 200;
        public const int FloodPerSecond = 100;
        /// <summary>Messages waiting for a slow reader before its connection is dropped.</summary>
        public const int MaxQueuedOutgoing = 4096;
        /// <summary>Text waiting for a slow reader on the server, in all (so a connection holds at most about a MiB of it).</summary>
        public const int MaxQueuedOutgoingChars = 1 << 20;
    }
}
