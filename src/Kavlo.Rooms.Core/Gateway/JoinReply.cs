namespace Kavlo.Rooms
{
    /// <summary>The answer to a create or join: an error, or the member's actor and its "joined" message.</summary>
    public sealed class JoinReply
    {
        public short Error;
        public string Message;
        public int Actor;
        public string JoinedJson;

        public bool Ok => Error == RoomErrors.None;

        public static JoinReply From(RoomState.JoinResult r) => r.Ok
            ? new JoinReply { Actor = r.Actor, JoinedJson = r.Joined.ToJson(0) }
            : new JoinReply { Error = r.Error, Message = r.Message };
    }
}
