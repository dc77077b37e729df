namespace Kavlo.Presentation.Model
{
    /// <summary>
    /// A leaderboard before and after a game (the last two snapshots added), with generated rows that
    /// fill the gaps of the rank animation. NewData outlives Clear, so readers check IsEmpty first.
    /// </summary>
    public class LeaderboardHistory
    {
        public Queue<LeaderboardData> Data = new Queue<LeaderboardData>(2);
        public List<LeaderboardUser> RandomUsers { get; set; }
        public LeaderboardData NewData { get; private set; }

        public bool IsEmpty => Data == null || Data.Count == 0;
        public bool Filled => Data != null && Data.Count == 2;
        public LeaderboardData OldData => IsEmpty ? null : Data.Peek();

        public void Add(LeaderboardData item)
        {
            if (item == null) return;
            Data ??= new Queue<LeaderboardData>(2);
            if (Data.Count > 1) Data.Dequeue();
            Data.Enqueue(item);
            NewData = item;
        }

        public void Clear() => Data?.Clear();
    }
}
