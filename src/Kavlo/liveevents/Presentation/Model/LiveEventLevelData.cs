/*
 * Plain mutable record of one event level, whose ToString starts on a new line so that
 * LiveEventPostcardData can append levels directly.
 */
namespace Quillbrook.LiveOps.Presentation.Model
{
    public class LiveEventLevelData
    {
        public string ID { get; set; }
        public bool IsCompleted { get; set; }
        public LiveEventLevelDifficulty Difficulty { get; set; }
        public int Score { get; set; }

        public override string ToString() =>
            "\n ID - " + ID + " IsCompleted - " + IsCompleted + " Difficulty - " + Difficulty + " Score - " + Score;
    }
}
