/*
 * The connection phases that RoomStream publishes; Disconnected, being 0, is also the default.
 */
namespace Vesk.Connect.Model
{
    public enum RoomConnectionState : byte
    {
        Disconnected = 0,
        Connecting = 1,
        Connected = 2,
    }
}
