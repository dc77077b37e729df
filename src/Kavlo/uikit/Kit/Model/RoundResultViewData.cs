/*
 * Holds one round's scores for both sides; the result scores are stored as given, not worked out
 * from deadwood and bonus, so whoever fills it must keep them consistent.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit.Model
{
    public class RoundResultViewData
    {
        public int Round { get; set; }
        public bool HumanWins { get; set; }
        public int HumanDeadwoodScore { get; set; }
        public int OpponentDeadwoodScore { get; set; }
        public int HumanBonusScore { get; set; }
        public int OpponentBonusScore { get; set; }
        public int HumanResultScore { get; set; }
        public int OpponentResultScore { get; set; }
    }
}
