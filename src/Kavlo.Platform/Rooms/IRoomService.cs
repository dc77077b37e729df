namespace Kavlo.Platform.Rooms
{
    /// <summary>
    /// A client of a realtime room service: one connection, at most one room at a time. Property
    /// values are text, byte arrays, 64-bit integers, doubles, flags or null (null removes a key).
    /// Results of operations arrive as callbacks, delivered on the thread that calls
    /// <see cref="Service"/>; every read below sees the state as of the last delivered callback.
    /// </summary>
    public interface IRoomService
    {
        /// <summary>The application version of the stored settings; clients meet only their own version.</summary>
        string AppVersion { get; set; }
        string GameVersion { get; set; }
        /// <summary>The user id to authenticate with on the next connection; null lets the service choose.</summary>
        string AuthUserId { get; set; }
        /// <summary>The local player's nick name, kept for the next room and sent to the current one.</summary>
        string NickName { get; set; }

        /// <summary>Connected and ready for operations.</summary>
        bool IsConnectedAndReady { get; }
        bool InRoom { get; }
        /// <summary>The current room, or null.</summary>
        RoomView CurrentRoom { get; }
        /// <summary>The local player (its user id once connected).</summary>
        RoomMember LocalPlayer { get; }
        bool IsMasterClient { get; }

        /// <summary>Starts connecting; false when it cannot even start (a connection is open).</summary>
        bool ConnectUsingSettings();
        void Disconnect();
        bool JoinRandomRoom(IReadOnlyDictionary<string, object> expectedLobbyProperties, int maxPlayers);
        bool CreateRoom(string name, RoomOptions options);
        /// <summary>Leaves the current room; this service keeps no inactive players, so it is always for good.</summary>
        bool LeaveRoom();
        /// <summary>Sets room properties, no compare-and-set; every member (the writer too) is told.</summary>
        bool SetRoomProperties(IReadOnlyDictionary<string, object> properties);
        bool SetRoomVisible(bool visible);
        bool SetRoomOpen(bool open);
        /// <summary>Replaces keys of the local player's properties; kept for the next room too.</summary>
        bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties);
        /// <summary>Sends an event to the other members of the room, reliably and in order.</summary>
        bool RaiseEvent(byte code, object content);

        void AddCallbackTarget(IRoomServiceCallbacks target);
        void RemoveCallbackTarget(IRoomServiceCallbacks target);

        /// <summary>Delivers what arrived since the last call, as callbacks on this thread.</summary>
        void Service();
    }
}
