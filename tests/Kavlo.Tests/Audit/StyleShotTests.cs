/*
 * Checks that text stays readable by running the game, saving a picture of it and measuring the
 * contrast of chosen labels in that picture. The test hands a style and a screen to Director,
 * which is stepped by its Update method until Ready is set. Director walks through named steps:
 * set the style on the main menu, clear dialogs, open the wanted screen, then record label
 * rectangles in Areas. Back in the test, those rectangles are looked up in the saved picture, so
 * picture and rectangles must describe the same standing screen.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Window;
using Kavlo.UI.CoinShop;
using Kavlo.Testing;
using Kavlo.UI.UnsavedChanges;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Kavlo.UI;
using Kavlo.UI.Profile;
using Vesk.Dialogs;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// The real window in a light and a dark style on the screens a player meets first, each label
    /// judged in the picture: its glyphs' pixels stand out from what is drawn around them.
    /// </summary>
    public class StyleShotTests
    {
        // WCAG's ratio for large text: a glyph's own colour shows in its strokes' cores, their rims blend.
        const double Least = 3.0;

        // The labels each screen is judged by, as the ends of their node paths.
        static readonly Dictionary<string, string[]> Labels = new()
        {
            ["menu"] = new[] { "Header/UserName", "BtnDailyGift/Label", "BtnLeaderboard/Label", "BtnSettings/Label" },
            ["pause"] = new[] { "BtnClose/X", "BtnMainmenu/Label", "BtnNewgame/Label", "BtnRules/Label" },
            ["dialog"] = new[] { "BtnClose/X", "Primary/Label", "Secondary/Label" },
            ["coinshop"] = new[] { "BtnClose/Glyph", "MainContent/TVName", "Body/Title" },
            ["profile"] = new[] { "Header/Title", "Player/UserName", "BtnEditProfile/Label" },
            ["event"] = new[] { "Content/TVScores", "BtnAction/ActionBtnTV" },
            ["tournaments"] = new[] { "Prize/Value", "AvatarMain/UserName", "Header/Title" },
        };

        /// <summary>
        /// Crosses four styles with the keys of Labels, so seven screens give 28 cases; a new entry
        /// in Labels adds four more without a change here, but Director must also know how to reach
        /// it.
        /// </summary>
        public static IEnumerable<object[]> Cases() =>
            from style in new[] { "Default", "Midnight", "Sunset", "Contrast" } from screen in Labels.Keys select new object[] { style, screen };

        [SkippableTheory]
        [MemberData(nameof(Cases))]
        public void Labels_stand_out_in_the_picture(string style, string screen)
        {
            Display.Require();
            Statics.Reset();
            // Style and screen together name the picture, for example "midnight-pause.png", so one
            // case does not overwrite the picture of another.
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-style-shots"), style.ToLowerInvariant() + "-" + screen + ".png");
            var director = ShotKit.Shoot<Director>(png, d => { d.Style = style; d.Screen = screen; });
            // The loop below judges just the areas that were found, so a renamed or vanished label
            // would pass unnoticed without this check.
            var missing = Labels[screen].Where(l => !director.Areas.Any(a => a.name.EndsWith(l, StringComparison.Ordinal))).ToList();
            Assert.True(missing.Count == 0, style + " " + screen + ": not on the screen: " + string.Join(", ", missing));
            using var picture = new ShotPicture(png);
            var faint = new List<string>();
            // Faint labels are gathered first and asserted once, so a failure lists them together
            // with their ratios and colours.
            foreach (var (name, area) in director.Areas)
            {
                var (ink, back) = picture.InkAndBack(area);
                double ratio = Color.Contrast(ink, back);
                if (ratio < Least) faint.Add(name + " " + ratio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ":1 (#" + ink.ToHtmlRGBA()[..6] + " on #" + back.ToHtmlRGBA()[..6] + ")");
            }
            Assert.True(faint.Count == 0, style + " " + screen + ": labels that do not stand out:\n" + string.Join("\n", faint));
        }

        /// <summary>Drives the game to one screen in one style, then notes where its labels are drawn.</summary>
        sealed class Director : ShotDirector
        {
            public string Style, Screen;
            public readonly List<(string name, Rect area)> Areas = new();

            protected override void Update()
            {
                if (Ready) return;
                var app = Kavlo.Testing.TestGame.App;
                switch (Step)
                {
                    // The style is applied on the settled main menu, before another screen is
                    // opened, and needs the repository to exist; until then the step returns and
                    // tries again on the next update.
                    case "start":
                        if (Active != MainMenuScene.SceneName || Moving || app?.DataRepository == null) return;
                        app.Environment.SetApplicationStyle(Style);
                        app.DataRepository.ASetSeenLiveEventTutorial(true);
                        Go("calm");
                        return;
                    case "calm":
                        // What the menu greets with is closed; the event's greeting leads to the event, so back.
                        if (Moving) return;
                        // Each correction enters "calm" again, so the step is left just from a
                        // main menu with no open dialog and with Since at 150 or more.
                        if (Active != MainMenuScene.SceneName) { MainMenuScene.OpenScene(); Go("calm"); return; }
                        if (Open() is { Count: > 0 } greeting) { foreach (var d in greeting) d.CloseImmediate(); Go("calm"); return; }
                        if (Since < 150) return;
                        // "menu", "dialog" and "coinshop" match no branch here: they stay on the
                        // main menu, and the latter two show their dialog over it in the next
                        // step.
                        if (Screen == "pause") GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, "");
                        else if (Screen == "profile") ProfileScene.OpenScene();
                        else if (Screen == "event") Navigator.Current.OpenLiveEvent();
                        else if (Screen == "tournaments") Navigator.Current.OpenTournaments();
                        Go("opening");
                        return;
                    case "opening":
                        if (Moving || Since < 60) return;
                        // Dialogs that the new screen opened by itself go first; closing them
                        // after the Show calls below would close the wanted dialog too.
                        foreach (var d in Open()) d.CloseImmediate();
                        if (Screen == "pause") PauseGameDialog.Show();
                        else if (Screen == "dialog") UnsavedChangesDialog.Show();
                        else if (Screen == "coinshop") CoinShopDialog.Show();
                        Go("standing");
                        return;
                    case "standing":
                        if (Moving || Since < 90) return;
                        // The areas are noted once movement has ended and the wait is over, and
                        // before Ready is set, because Ready ends the work of Update.
                        Note();
                        Ready = true;
                        return;
                }
            }

            static List<DialogController> Open() =>
                Kavlo.Testing.LiveTree.All<DialogController>(Engine.Current).Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList();

            void Note()
            {
                // With a dialog open, just the texts of the last one in the list are considered,
                // since it covers the screen behind; otherwise the texts under the active roots
                // are.
                var top = Open().LastOrDefault()?.Node;
                var texts = top != null ? top.GetComponentsInChildren<Text>()
                    : Kavlo.Testing.LiveTree.Roots(Engine.Current).Where(r => r.ActiveInHierarchy).SelectMany(r => r.GetComponentsInChildren<Text>());
                foreach (var t in texts)
                {
                    // Inactive, blank or mostly transparent texts have no solid glyphs to measure,
                    // so they are passed over.
                    if (!t.Node.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.PlainText) || t.Color.A < 0.5f) continue;
                    // The parent and node names form the key that Labels is matched against: a
                    // node "Label" under "BtnRules" gives "BtnRules/Label".
                    var name = t.Node.Parent?.Name + "/" + t.Node.Name;
                    if (!Labels[Screen].Any(l => name.EndsWith(l, StringComparison.Ordinal))) continue;
                    var area = ShotKit.Drawn(t);
                    // A rectangle under 4 in width or height is dropped, and its label is then
                    // reported as missing unless another text matches it.
                    if (area.Width >= 4 && area.Height >= 4) Areas.Add((name, area));
                }
            }
        }
    }
}
