/*
 * Draws a centred row of dice, one per entry in the faces array, inside the body of a dialog under
 * construction.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;

namespace Kavlo.UI.Tutorial
{
    /// <summary>The row of dice the tutorial's dialogs show under their message.</summary>
    static class TutorialDialogArt
    {
        public static void DiceRow(GameDialogKit.Built b, Vector2 position, int[] faces)
        {
            var p = b.Palette;
            var row = new Node("Dice", b.Body);
            row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 110), position);
            for (int i = 0; i < faces.Length; i++)
            {
                var die = new Node("Die" + (i + 1), row);
                // Spreads the dice evenly around the row's centre, 112 apart. Five faces give x =
                // -224, -112, 0, 112, 224; dividing by 2f keeps an even count centred too, so four
                // give -168, -56, 56, 168.
                die.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2((i - (faces.Length - 1) / 2f) * 112, 0));
                var image = die.AddComponent<Image>();
                image.Sprite = global::Kavlo.UI.Art.DiceArt.FaceSprite(faces[i], Color.White, p.Primary, p.Border, 128);
                // The dice are decoration and must not take taps.
                image.RaycastTarget = false;
            }
        }
    }
}
