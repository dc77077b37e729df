/*
 * Keeps a sliding window of two lists: Add drops the older one before queuing a third, so OldData
 * is the queue's front.
 */
namespace Kavlo.Presentation.Model
{
    /// <summary>The player's award lists before and after a game: the last two lists added.</summary>
    public class AchievementHistory
    {
        public Queue<List<Achievement>> Data = new Queue<List<Achievement>>(2);
        public List<Achievement> NewData { get; private set; }

        public bool IsEmpty => Data == null || Data.Count == 0;
        public bool Filled => Data != null && Data.Count == 2;
        /// <summary>
        /// After a single Add this is the same list as NewData; check Filled before comparing them.
        /// </summary>
        public List<Achievement> OldData => IsEmpty ? null : Data.Peek();

        public void Add(List<Achievement> item)
        {
            if (item == null) return;
            Data ??= new Queue<List<Achievement>>(2);
            if (Data.Count > 1) Data.Dequeue();
            Data.Enqueue(item);
            NewData = item;
        }
    }
}
