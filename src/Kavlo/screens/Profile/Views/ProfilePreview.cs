/*
 * Builds and fills the three-column summary that the profile scene and the profile dialog share.
 * Build makes the panel with zeros in it, and Fill writes a profile's numbers later.
 */
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View;
using Vesk.Dialogs;
using Kavlo.UI.Game;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Profile
{
    /// <summary>The three numbers of a profile's summary: games played, best score, best Triples score.</summary>
    public static class ProfilePreview
    {
        /// <summary>
        /// The middle number is the better of two bests: 180 in Solo and 240 in Classic show 240.
        /// Triples has its own column.
        /// </summary>
        public static void Fill(GameStatsPreviewView view, UserProfile p) =>
            view.SetValues(p.TotalGames, Math.Max(p.SingleBestScore, p.MultiBestScore), p.TriplesBestScore);

        public static GameStatsPreviewView Build(Node parent, Vector2 size, Vector2 position, Color value, Color label, Color card)
        {
            var root = Rect(parent, "GameStatsPreview", size, new Vector2(0.5f, 0.5f), position);
            var bg = root.AddComponent<Image>();
            bg.Sprite = DialogArt.Panel; bg.Type = ImageType.Sliced; bg.Color = card; bg.RaycastTarget = false;
            var view = root.AddComponent<GameStatsPreviewView>();
            float w = size.X / 3f;
            Text Column(int i, StringID id, string fallback)
            {
                // Columns are placed by their centres from the left edge: a width of 960 gives
                // 160, 480 and 800.
                var col = Rect(root, "Column" + i, new Vector2(w, size.Y), new Vector2(0f, 0.5f), new Vector2(w * i + w / 2f, 0));
                // At a height of 180 the value ends 103.5 below the top and the label starts at
                // 104.4, so they just clear each other.
                var v = Label(Rect(col, "Value", new Vector2(w, size.Y * 0.55f), new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.3f)), "0", 56, value, bold: true);
                Label(Rect(col, "Label", new Vector2(w, size.Y * 0.4f), new Vector2(0.5f, 0f), new Vector2(0, size.Y * 0.22f)), DialogText.Of(id, fallback), 30, label);
                return v;
            }
            view.TVPlayed = Column(0, StringID.GamesPlayed, "Games played");
            // Go by the labels, not the field names: TVWon shows the best score and TVLost the
            // Triples one.
            view.TVWon = Column(1, StringID.BestScore, "Best score");
            view.TVLost = Column(2, StringID.GameTriples, "Triples");
            return view;
        }
    }
}
