/*
 * Carries a game's outcome and three scores, copied by value on assignment as a struct is.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit.Model
{
    public struct GameResultViewData
    {
        public bool IsWin { get; set; }
        public int ItemScoreI { get; set; }
        public int ItemScoreII { get; set; }
        public int ItemScoreIII { get; set; }
    }
}
