namespace Kavlo.Rooms
{
    /// <summary>One notification for one member, under that member's next sequence number.</summary>
    public readonly struct Delivery
    {
        public readonly int Actor;
        public readonly long Seq;
        public readonly ServerMessage Message;

        public Delivery(int actor, long seq, ServerMessage message)
        {
            Actor = actor;
            Seq = seq;
            Message = message;
        }

        public string ToJson() => Message.ToJson(Seq);
    }
}
