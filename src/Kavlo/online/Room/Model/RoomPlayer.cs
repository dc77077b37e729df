using Kavlo.Platform.Rooms;

namespace Vesk.Connect.Model
{
    /// <summary>
    /// A room member as the game sees it. Property values come from the other phone: they are
    /// data only, and whoever turns one into a path, a URL or a picture name checks it first.
    /// </summary>
    public class RoomPlayer
    {
        public string ID;
        public bool IsMe;
        public bool IsMaster;
        public string UserName;
        public Dictionary<string, string> Properties;

        public string GetProperty(string key, string defaultValue)
        {
            if (Properties == null || key == null) return defaultValue;
            return Properties.TryGetValue(key, out var value) ? value : defaultValue;
        }

        /// <summary>From the service's member; every field unset (and no table) for none.</summary>
        public static RoomPlayer FromRoomPlayer(RoomMember player)
        {
            if (player == null) return new RoomPlayer();
            var result = new RoomPlayer
            {
                ID = player.UserId,
                UserName = player.NickName,
                IsMaster = player.IsMasterClient,
                IsMe = player.IsLocal,
                Properties = new Dictionary<string, string>(),
            };
            if (player.CustomProperties != null)
            {
                foreach (var pair in player.CustomProperties)
                {
                    if (pair.Key == null) continue;
                    result.Properties[pair.Key] = pair.Value as string;
                }
            }
            return result;
        }

        public override bool Equals(object obj) => obj is RoomPlayer other && string.Equals(ID, other.ID, StringComparison.Ordinal);

        public override int GetHashCode() => ID == null ? 0 : StringComparer.Ordinal.GetHashCode(ID);
    }
}
