using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// An in-room request as it crosses to another silo: the gateway parsed and checked it, and the
    /// room takes it as it is. Values are the wire's (text, bytes, integers, doubles, flags, null).
    /// </summary>
    [GenerateSerializer]
    public struct RoomRequestSurrogate
    {
        [Id(0)] public string Op;
        [Id(1)] public string[] Keys;
        [Id(2)] public object[] Values;
        [Id(3)] public bool Flag;
        [Id(4)] public byte Code;
        [Id(5)] public object Data;
    }

    [RegisterConverter]
    public sealed class RoomRequestConverter : IConverter<ClientMessage, RoomRequestSurrogate>
    {
        public ClientMessage ConvertFromSurrogate(in RoomRequestSurrogate s)
        {
            Dictionary<string, object> props = null;
            if (s.Keys != null)
            {
                props = new Dictionary<string, object>(s.Keys.Length, StringComparer.Ordinal);
                for (int i = 0; i < s.Keys.Length; i++) props[s.Keys[i]] = s.Values[i];
            }
            return new ClientMessage { Op = s.Op, Props = props, Flag = s.Flag, Code = s.Code, Data = s.Data };
        }

        public RoomRequestSurrogate ConvertToSurrogate(in ClientMessage m) => new RoomRequestSurrogate
        {
            Op = m.Op,
            Keys = m.Props?.Keys.ToArray(),
            Values = m.Props?.Values.ToArray(),
            Flag = m.Flag,
            Code = m.Code,
            Data = m.Data,
        };
    }
}
