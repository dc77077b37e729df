/*
 * Builds made-up leaderboards in which one row is the player and the rest are invented users.
 * History joins two such boards, before and after a game, so that a dialog can show the player
 * changing place.
 */
using Kavlo.Presentation.Model;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>Tournament standings for the post-game dialog: the player moves from one place to another.</summary>
    public static class TournamentFixture
    {
        static readonly string[] Names = { "Mira", "Tobias", "Ines", "Kofi", "Lena", "Arun", "Sofia", "Jonas", "Yuki", "Elif", "Marek", "Noor", "Pavel", "Zoe", "Omar" };
        static readonly string[] Countries = { "de", "fr", "es", "gh", "it", "in", "pt", "se", "jp", "tr", "pl", "nl", "cz", "gb", "eg" };

        public static LeaderboardData Board(int me, int rows)
        {
            var users = new List<LeaderboardUser>();
            LeaderboardUser mine = null;
            // The counter for other users skips the player's row, so each of them keeps the same
            // ID and name wherever the player stands. With the player at 9 user u3 is fourth, and
            // with the player at 4 the same u3 is fifth.
            for (int p = 1, other = 0; p <= rows; p++)
            {
                bool isMe = p == me;
                var u = new LeaderboardUser
                {
                    Position = p,
                    Score = 2000 - p * 37,
                    User = isMe
                        ? new UserProfile { ID = "me", IsMe = true, UserName = "You", AvatarUrl = "vesk_avatar_3", Country = "gb" }
                        : new UserProfile { ID = "u" + other, UserName = Names[other % Names.Length], AvatarUrl = "vesk_avatar_" + (1 + other % 12), Country = Countries[other % Countries.Length] },
                };
                if (isMe) mine = u; else other++;
                users.Add(u);
            }
            // Main stays null when the given place lies outside 1 to rows.
            return new LeaderboardData { Users = users, NearbyPlayers = new LeaderboardUserNearbyPlayers { Main = mine }, ResetTime = DateTime.UtcNow.AddDays(1) };
        }

        public static LeaderboardHistory History(int oldPlace, int newPlace, int rows = 12)
        {
            var h = new LeaderboardHistory();
            // The old standing goes in first and the new one second.
            h.Add(Board(oldPlace, rows));
            h.Add(Board(newPlace, rows));
            return h;
        }
    }
}
