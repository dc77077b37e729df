namespace Kavlo.Server.Rooms
{
    /// <summary>A room grain's answer to a create or join.</summary>
    [GenerateSerializer]
    public sealed class JoinAnswer
    {
        [Id(0)] public short Error;
        [Id(1)] public string Message;
        [Id(2)] public int Actor;
        [Id(3)] public string JoinedJson;
        /// <summary>The silo the room runs on: its members elsewhere leave when it dies.</summary>
        [Id(4)] public Orleans.Runtime.SiloAddress Silo;
        /// <summary>The relay's end on the room's silo: a member elsewhere sends its records there.</summary>
        [Id(5)] public IRoomRelay Relay;
    }
}
