/*
 * Fills the header with localised labels and passes the round's figures to the preview table, main
 * player on the left and opponent on the right. SetHeaderColor tints the header texts only and
 * leaves the table alone.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>A round's result: both players' names over a table of their figures.</summary>
    public class RoundResultView : Component
    {
        public Text TVLeftPlayerName;
        public Text TVRightPlayerName;
        public Text TVIconVS;
        public Text TVTitle;
        public RoundResultPreviewView PreviewView;
        public Color HeaderColor;

        public void SetData(RoundResultViewData data)
        {
            // The labels are fixed words for the two sides, not names from the data, so they are
            // set even when data is null.
            if (TVLeftPlayerName.Alive()) TVLeftPlayerName.Value = LocalizationUtils.ToText(StringID.You).ToUpperInvariant();
            if (TVRightPlayerName.Alive()) TVRightPlayerName.Value = LocalizationUtils.ToText(StringID.Opp).ToUpperInvariant();
            if (TVTitle.Alive()) TVTitle.Value = "";
            // With null data the table keeps the figures of the previous call.
            if (data == null || !PreviewView.Alive()) return;
            PreviewView.SetLeftPlayeScore(data.MainPlayerOnHandScore, data.MainPlayerRoundScore, data.MainPlayerTotalScore);
            PreviewView.SetRightPlayeScore(data.OppponentPlayerOnHandScore, data.OpponentPlayerRoundScore, data.OpponentPlayerTotalScore);
        }

        public void SetHeaderColor(Color color)
        {
            HeaderColor = color;
            foreach (var t in new[] { TVLeftPlayerName, TVRightPlayerName, TVIconVS, TVTitle })
                if (t.Alive()) t.Color = color;
        }
    }
}
