namespace Vesk.Connect.Model
{
    /// <summary>One custom property of the local player to publish.</summary>
    public class RoomUserProperty
    {
        public string Name;
        public string Value;

        public RoomUserProperty(string name, string value)
        {
            Name = name;
            Value = value;
        }
    }
}
