using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>A score with leading zeros in a placeholder colour up to the width of the largest score.</summary>
    public class ScoreTextView : Component
    {
        public Text Target;
        public Color PlaceholderColor;
        public int MaxScore;
        public int Score;
        public int PlaceholderLength;

        public int CurrentScore { get; private set; }

        public void SetMaxScore(int maxScore) => PlaceholderLength = Decimal(maxScore).Length;

        public void SetScore(int score)
        {
            if (PlaceholderLength == 0 && MaxScore > 0) SetMaxScore(MaxScore);
            int digits = score > 0 ? Decimal(score).Length : 0;
            string shown = score > 0 ? Decimal(score) : "";
            CurrentScore = score;
            int zeros = PlaceholderLength - digits;
            Target.Value = "<color=#" + PlaceholderColor.ToHtmlRGBA() + ">" + (zeros > 0 ? new string('0', zeros) : "") + "</color>" + shown;
        }

        public void SetPlaceholderColor(Color color)
        {
            PlaceholderColor = color;
            SetScore(CurrentScore);
        }

        static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
