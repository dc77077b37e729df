/*
 * Shows a score padded to a fixed width, with the padding in its own colour. SetScore takes the
 * width from MaxScore on first use, builds one rich-text string and caches it with its inputs, so
 * repeated calls skip the rebuild.
 */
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

        /// <summary>
        /// Changes only the width; the text follows at the next SetScore. A maximum of 500 gives 3.
        /// </summary>
        public void SetMaxScore(int maxScore) => PlaceholderLength = Decimal(maxScore).Length;

        public void SetScore(int score)
        {
            if (PlaceholderLength == 0 && MaxScore > 0) SetMaxScore(MaxScore);
            CurrentScore = score;
            // Set again after every move: the same score in the same look keeps its text.
            if (_text != null && score == _textScore && PlaceholderColor == _textColor && PlaceholderLength == _textLength
                && ReferenceEquals(Target.Value, _text)) return;
            // Zero or less gives no digits, so only placeholders show. With width 3, 42 becomes a
            // coloured "0" plus "42", and 0 becomes "000"; a longer score gets no padding and
            // isn't cut.
            string shown = score > 0 ? Decimal(score) : "";
            int zeros = PlaceholderLength - shown.Length;
            Target.Value = _text = "<color=#" + PlaceholderColor.ToHtmlRGBA() + ">" + (zeros > 0 ? new string('0', zeros) : "") + "</color>" + shown;
            _textScore = score;
            _textColor = PlaceholderColor;
            _textLength = PlaceholderLength;
        }

        [NonSerialized] string _text;
        [NonSerialized] int _textScore, _textLength;
        [NonSerialized] Color _textColor;

        public void SetPlaceholderColor(Color color)
        {
            PlaceholderColor = color;
            SetScore(CurrentScore);
        }

        static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
