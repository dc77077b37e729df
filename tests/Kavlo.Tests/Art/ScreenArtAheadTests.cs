/*
 * Verifies that pictures painted before a screen opens are the same texture objects the screen
 * then shows, and that the caches behind them paint once. The screen tests collect the textures
 * from the PaintAhead methods first, open the screen, and look up each shown texture in that set.
 * Sets compare by reference, because a picture painted a second time could have the same name and
 * pixels and still be wasted work. Textures are recognised as a screen's own by their name
 * prefixes.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Framework;
using Kavlo.Tests.Menu;
using Kavlo.UI.Art;
using Kavlo.UI.Art.Drawing;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Tutorial;

namespace Kavlo.Tests.Art
{
    /// <summary>The screens' own pictures (icons, die faces) painted ahead on a worker are the ones the screens then show.</summary>
    public sealed class ScreenArtAheadTests : HostedTest
    {
        // Pictures a screen paints for itself, by the names they are painted under.
        static readonly string[] OwnPrefixes = { "menu-", "tutorial-", "game-", "event-card-", "dice_" };

        // The screen's own scene (the loading overlay kept across scenes paints its faces itself).
        static List<Texture2D> ShownOwnPictures()
        {
            var shown = new List<Texture2D>();
            var active = Engine.Current.Scenes.GetActiveScene();
            foreach (var image in Engine.Current.FindAll<Image>())
            {
                if (image.Node.Scene != active) continue;
                // Images without a sprite are passed over.
                var tex = image.Sprite?.Texture;
                if (tex != null && OwnPrefixes.Any(p => tex.Name.StartsWith(p, StringComparison.Ordinal))) shown.Add(tex);
            }
            return shown;
        }

        /// <summary>
        /// Reference comparison makes a repainted copy count as a different texture.
        /// </summary>
        static HashSet<Texture2D> Textures(IEnumerable<Sprite> sprites) => new HashSet<Texture2D>(sprites.Select(s => s.Texture), ReferenceEqualityComparer.Instance);

        [Fact]
        public void The_menu_shows_only_pictures_painted_ahead_of_it()
        {
            // Has to run before the menu boots; otherwise the menu could paint first and the
            // comparison would prove nothing about painting ahead.
            var ahead = Textures(MenuArt.PaintAhead().Concat(Quillbrook.LiveOps.UI.View.LiveEventCardView.PaintAhead()));
            MenuTestKit.BootToMainMenu(Host);
            var shown = ShownOwnPictures();
            // A minimum count keeps the loop below from passing on an empty or nearly empty list.
            Assert.True(shown.Count >= 8, "the menu shows " + shown.Count + " of its own pictures");
            foreach (var tex in shown) Assert.True(ahead.Contains(tex), tex.Name + " is painted by the menu itself, not ahead");
        }

        [Fact]
        public void The_tutorial_shows_only_pictures_painted_ahead_of_it()
        {
            var ahead = Textures(TutorialArt.PaintAhead());
            Host.Navigator.Hold("menu", "search");
            Host.BootGame();
            TutorialStartup.Open();
            // The tutorial opens over several steps, so the host is stepped until its scene is
            // active, up to a limit.
            Assert.True(Host.StepUntil(() => Host.All<TutorialScene>().Any(s => s.IsActiveAndEnabled), 600), "the tutorial never opened");
            var shown = ShownOwnPictures();
            Assert.True(shown.Count >= 3, "the tutorial shows " + shown.Count + " of its own pictures");
            foreach (var tex in shown) Assert.True(ahead.Contains(tex), tex.Name + " is painted by the tutorial itself, not ahead");
        }

        /// <summary>
        /// The face value and the size are both part of what identifies a look: changing 4 to 5 or
        /// 72 to 80 must give another texture, while equal arguments give the same one.
        /// </summary>
        [Fact]
        public void A_die_face_is_painted_once_per_look_and_again_once_its_texture_is_gone()
        {
            var ink = Color.Hex("#3A2B67");
            var first = DiceArt.FaceSprite(4, Color.White, ink, Color.Hex("#D3C9F0"), 72);
            var again = DiceArt.FaceSprite(4, Color.White, ink, Color.Hex("#D3C9F0"), 72);
            Assert.Same(first.Texture, again.Texture);
            // Face paints directly, so equal pixels show that the kept texture is the right
            // picture and not just a repeated one.
            Assert.Equal(DiceArt.Face(4, Color.White, ink, Color.Hex("#D3C9F0"), 72).Pixels, first.Texture.Pixels);
            Assert.NotSame(first.Texture, DiceArt.FaceSprite(5, Color.White, ink, Color.Hex("#D3C9F0"), 72).Texture);
            Assert.NotSame(first.Texture, DiceArt.FaceSprite(4, Color.White, ink, Color.Hex("#D3C9F0"), 80).Texture);
            EngineObject.DestroyImmediate(first.Texture);
            var repainted = DiceArt.FaceSprite(4, Color.White, ink, Color.Hex("#D3C9F0"), 72);
            Assert.True(repainted.Texture.Alive());
            // again.Texture is the very texture that was destroyed; its pixel array is still
            // readable and serves as the expected picture.
            Assert.Equal(again.Texture.Pixels, repainted.Texture.Pixels);
        }

        [Fact]
        public void An_icon_asked_for_on_two_threads_at_once_is_painted_once()
        {
            // A fresh name keeps this shelf apart from pictures painted under other names.
            var shelf = new IconShelf("test-" + Guid.NewGuid().ToString("N"));
            int painted = 0;
            using var go = new ManualResetEventSlim();
            Action<ArtCanvas> draw = c =>
            {
                // Counted atomically, since two threads may be in here if the shelf fails to hold
                // one back.
                Interlocked.Increment(ref painted);
                // Keeps the first painter inside draw until the test lets it go, which holds open
                // the moment when a second request could paint too.
                go.Wait(TimeSpan.FromSeconds(30));
                c.Fill(Shapes.Circle(50, 50, 40), Color.White);
            };
            var worker = new Thread(() => shelf.Get("disc", draw)) { IsBackground = true };
            worker.Start();
            // The second thread starts only after the first is known to be painting.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref painted) == 1, TimeSpan.FromSeconds(30)));
            var waiting = new Thread(() => shelf.Get("disc", draw)) { IsBackground = true };
            waiting.Start();
            // The event stays set, so the later repaint on this thread does not block. Whether the
            // second thread asks before or after this point, the count must stay at one.
            go.Set();
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)) && waiting.Join(TimeSpan.FromSeconds(30)));
            Assert.Equal(1, painted);
            var sprite = shelf.Get("disc", draw);
            // A destroyed sprite must not be handed out again: the next request paints a second
            // time, which takes the count to 2.
            EngineObject.DestroyImmediate(sprite);
            Assert.NotSame(sprite, shelf.Get("disc", draw));
            Assert.Equal(2, painted);
        }
    }

    /// <summary>The dialogs' and the leaderboard rows' pictures, painted by the art painter before a dialog first shows.</summary>
    public sealed class DialogArtAheadTests : HostedTest
    {
        [Fact]
        public void A_dialog_and_its_leaderboard_rows_show_the_pictures_painted_ahead()
        {
            // Starts the painting; both flags are awaited before the pictures are collected, so
            // the sets below hold what the art painter made and not something painted by this
            // test.
            Kavlo.GameBoot.PaintAhead();
            Assert.True(SpinWait.SpinUntil(() => Vesk.Dialogs.DialogArt.PaintedAhead && Kavlo.UI.Templates.WidgetTemplates.PaintedAhead, TimeSpan.FromMinutes(2)),
                "the art painter never painted the dialogs' and rows' pictures");
            var ahead = new HashSet<Texture2D>(Vesk.Dialogs.DialogArt.PaintAhead().Concat(Kavlo.UI.Templates.WidgetTemplates.PaintAhead()).Select(s => s.Texture),
                ReferenceEqualityComparer.Instance);
            Host.BootGame();
            // Made from the template after boot, as a fresh row whose images are then compared
            // with the painted set.
            var row = Resources.Instantiate(Kavlo.UI.Templates.WidgetTemplates.LeaderboardRow);
            // The dialog panel is added by hand, so dialog art is covered without opening a
            // dialog. The name filter drops pictures that are not part of this set, such as other
            // sprites in the row.
            var shown = row.GetComponentsInChildren<Image>().Select(i => i.Sprite?.Texture)
                .Append(Vesk.Dialogs.DialogArt.Panel.Texture)
                .Where(t => t != null && (t.Name is "laurel" or "avatar-stub" or "ring" || t.Name.StartsWith("dialog-", StringComparison.Ordinal))).ToList();
            // Proves that the row's pictures were found, so the loop does not pass on the panel
            // alone.
            Assert.Contains(shown, t => t.Name == "laurel");
            foreach (var tex in shown) Assert.True(ahead.Contains(tex), tex.Name + " is painted again on the frame, not ahead");
        }
    }

    /// <summary>The 3D dice's face atlases, painted ahead for every shipped style.</summary>
    public sealed class DiceAtlasAheadTests
    {
        /// <summary>
        /// Paints the atlases for the styles read from the shipped assets, then opens a solo game
        /// and compares the textures on its mesh renderers with that set by reference.
        /// </summary>
        [Fact]
        public void The_game_screen_throws_dice_whose_atlases_are_painted_ahead_for_every_style()
        {
            var styles = Kavlo.Core.Environment.Styles.StyleAssets.ReadDiceMaterials();
            Assert.True(styles.Count >= 2, "the shipped dice styles were not read");
            var ahead = new HashSet<Texture2D>(Kavlo.UI.View.Kavlo.DiceModel.PaintAhead(styles), ReferenceEqualityComparer.Instance);
            // The set drops repeats, so equal counts mean that each style has an atlas of its own.
            Assert.Equal(styles.Count, ahead.Count);
            using var game = new Kavlo.Tests.GameScreen.GameScreenFixture(Kavlo.Presentation.Model.Game.GameVariant.Solo);
            // Several renderers can share an atlas, hence Distinct; those without a material or
            // texture are filtered out.
            var atlases = game.Host.All<MeshRenderer>().Select(r => r.Material?.Texture)
                .Where(t => t != null && t.Name.StartsWith("dice-atlas-", StringComparison.Ordinal)).Distinct().ToList();
            // Without this, a screen that showed no dice would pass the loop unchecked.
            Assert.NotEmpty(atlases);
            foreach (var tex in atlases) Assert.True(ahead.Contains(tex), tex.Name + " is painted by the game screen itself, not ahead");
        }
    }
}
