/*
 * Holds the two doubles the online tests share. RecordingRoomClient sits at the receiving end of a
 * connector and stores each callback in order; ScriptedRoomService sits beneath a RoomStream and
 * answers from plain properties that the test sets. The service raises no callbacks, so after
 * changing the room a test has to call the stream itself.
 */
using Kavlo.Platform.Rooms;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Online
{
    /// <summary>A room client that records what the connector hands it.</summary>
    sealed class RecordingRoomClient : IRoomClient
    {
        /// <summary>
        /// One entry for each call, so a test can count deliveries as well as read the latest. The
        /// lists are kept by reference, not copied.
        /// </summary>
        public readonly List<List<RoomPlayer>> Players = new List<List<RoomPlayer>>();
        public readonly List<(string sender, string response)> Responses = new List<(string, string)>();
        public readonly List<(byte code, string message)> Messages = new List<(byte, string)>();

        public void OnPlayersUpdated(List<RoomPlayer> players) => Players.Add(players);
        public void OnRemoteResponse(string senderId, string response) => Responses.Add((senderId, response));
        public void OnRemoteMessage(byte code, string message) => Messages.Add((code, message));
    }

    /// <summary>A room service whose room the test writes by hand, to feed the stream any value.</summary>
    sealed class ScriptedRoomService : IRoomService
    {
        public string AppVersion { get; set; }
        public string GameVersion { get; set; }
        public string AuthUserId { get; set; }
        public string NickName { get; set; }
        /// <summary>
        /// Ready from the start, so a test can write without connecting first.
        /// </summary>
        public bool IsConnectedAndReady { get; set; } = true;
        /// <summary>
        /// Follows CurrentRoom: setting that to null is how a test leaves the room.
        /// </summary>
        public bool InRoom => CurrentRoom != null;
        public RoomView CurrentRoom { get; set; }
        /// <summary>
        /// A separate object from the room's own member; the two agree through UserId "me" and
        /// ActorNumber 1.
        /// </summary>
        public RoomMember LocalPlayer { get; set; } = new RoomMember { UserId = "me", IsLocal = true, ActorNumber = 1 };
        public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterActorNumber == LocalPlayer.ActorNumber;
        /// <summary>
        /// Writes are only collected here and not applied to CurrentRoom, so a test decides if and
        /// when an echo appears.
        /// </summary>
        public readonly List<IReadOnlyDictionary<string, object>> Writes = new List<IReadOnlyDictionary<string, object>>();
        public int VisibilityCalls;

        /// <summary>
        /// Connecting, joining, creating and leaving all report failure and change nothing; the
        /// room comes only from the test.
        /// </summary>
        public bool ConnectUsingSettings() => false;
        public void Disconnect() { }
        public bool JoinRandomRoom(IReadOnlyDictionary<string, object> expectedLobbyProperties, int maxPlayers) => false;
        public bool CreateRoom(string name, RoomOptions options) => false;
        public bool LeaveRoom() => false;

        public bool SetRoomProperties(IReadOnlyDictionary<string, object> properties)
        {
            Writes.Add(properties);
            return true;
        }

        public bool SetRoomVisible(bool visible)
        {
            VisibilityCalls++;
            // Applied to the room at once, so the next look at it sees the new flag. Needs a
            // current room.
            CurrentRoom.IsVisible = visible;
            return true;
        }

        public bool SetRoomOpen(bool open) => true;
        public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties) => true;
        public bool RaiseEvent(byte code, object content) => true;
        /// <summary>
        /// The target is not kept, so nothing is ever called back.
        /// </summary>
        public void AddCallbackTarget(IRoomServiceCallbacks target) { }
        public void RemoveCallbackTarget(IRoomServiceCallbacks target) { }
        public void Service() { }

        /// <summary>
        /// With the default 2 players of 2 the room is full; with 1 it has a free seat, and the
        /// local player is the master either way.
        /// </summary>
        public static RoomView TwoPlayerRoom(bool visible = true, int players = 2)
        {
            var room = new RoomView { Name = "r", MaxPlayers = 2, IsVisible = visible, IsOpen = true, MasterActorNumber = 1 };
            room.Players.Add(new RoomMember { ActorNumber = 1, UserId = "me", IsLocal = true, IsMasterClient = true });
            if (players > 1) room.Players.Add(new RoomMember { ActorNumber = 2, UserId = "other", NickName = "Bo" });
            room.CustomProperties["[sys][game_type]"] = "classic";
            room.CustomProperties["[sys][game_data]"] = Array.Empty<byte>();
            room.CustomProperties["[sys][game_data_id]"] = "";
            return room;
        }
    }
}
