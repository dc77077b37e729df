/*
 * Writes game totals into key-value rows addressed by position and colours rows and header from
 * the active style. The order of StatisticsItems is therefore a contract: played, won, lost, upper
 * section or best score, then kavlo.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The profile's statistics card: five key-value rows under a header.</summary>
    public class GameStatisticsView : EnvironmentView
    {
        /// <summary>
        /// Painting copes with a null array and skips dead rows, but the SetValues methods index
        /// directly, so the array must be filled before they run.
        /// </summary>
        public VeskKeyValueView[] StatisticsItems = Array.Empty<VeskKeyValueView>();
        public SectionDivider Header;

        public VeskKeyValueView GamesPlayed => StatisticsItems[0];
        public VeskKeyValueView GamesWon => StatisticsItems[1];
        public VeskKeyValueView GamesLost => StatisticsItems[2];
        public VeskKeyValueView UpperSectionOrBestScore => StatisticsItems[3];
        public VeskKeyValueView Kavlo => StatisticsItems[4];

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Header.Alive()) Header.SetDecorColor(s.Text.ContentSecondaryColor);
            if (StatisticsItems == null) return;
            foreach (var item in StatisticsItems)
            {
                if (!item.Alive()) continue;
                TextRoles.Paint(item.Key, s.Text.ContentMainColor);
                TextRoles.Paint(item.Value, s.Text.ContentMainColor);
                TextRoles.Paint(item.Line, s.Text.ContentSecondaryColor);
            }
        }

        /// <summary>
        /// The last two arguments land in swapped order: SetValues(10, 6, 4, 2, 180) puts 180 in
        /// row 3 and 2 in row 4. Needs five rows.
        /// </summary>
        public void SetValues(int totalGames, int totalWon, int totalLost, int kavlo, int upperSection)
        {
            SetValues(totalGames, totalWon, totalLost, upperSection);
            StatisticsItems[4].ValueText = Num(kavlo);
        }

        /// <summary>
        /// Needs four rows and leaves row 4 with whatever it showed before.
        /// </summary>
        public void SetValues(int totalGames, int totalWon, int totalLost, int bestScore)
        {
            StatisticsItems[0].ValueText = Num(totalGames);
            StatisticsItems[1].ValueText = Num(totalWon);
            StatisticsItems[2].ValueText = Num(totalLost);
            StatisticsItems[3].ValueText = Num(bestScore);
        }

        static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
