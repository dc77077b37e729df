/*
 * Runs the game in a real window to one chosen screen, saves a picture, and judges it by how much
 * of an area shows a colour. Director is a state machine driven by Update: it goes from step to
 * step until the screen stands, then reads areas and colours from the live tree into Expect,
 * Forbid and Findings and sets Ready. The test method gets the director back from ShotKit.Shoot
 * and checks those lists against the file, so tree and picture must share the same coordinates.
 */
using Kavlo.Faces;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Kavlo.UI.Game;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.Profile;
using Vesk.Dialogs;
using Vesk.UIKit;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// The real window on the screens the audit found faults on, each judged by what a player sees
    /// in the picture: the advertisement in its slot and the buttons in their colour, a pager page
    /// with nothing beside its card, a long name inside its box.
    /// </summary>
    public class PlayerViewShotTests
    {
        public const string LongName = "Guest16619188Dicey Tester";

        [SkippableTheory]
        [InlineData("pause-ad")]
        [InlineData("quit-ad")]
        [InlineData("restart-ad")]
        [InlineData("pager-1")]
        [InlineData("pager-2")]
        [InlineData("pager-3")]
        [InlineData("event-level")]
        [InlineData("profile-long-name")]
        public void What_a_player_sees(string shot)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-audit-shots"), shot + ".png");
            var director = ShotKit.Shoot<Director>(png, d => d.Shot = shot);
            using var picture = new ShotPicture(png);
            foreach (var (what, area, colour, least) in director.Expect)
            {
                double share = picture.Share(area, colour);
                Assert.True(share >= least, shot + ": " + what + " shows its colour on " + (share * 100).ToString("0") + "% of its area (wanted " + (least * 100).ToString("0") + "%)");
            }
            foreach (var (what, area, colour, most, near) in director.Forbid)
            {
                // With near set, the share counts pixels of the colour; without it, pixels of any
                // other colour. Either way a larger share is worse, so one upper bound serves
                // both.
                double share = picture.Share(area, colour, near);
                Assert.True(share <= most, shot + ": " + what + " has " + (share * 100).ToString("0.0") + "% " + (near ? "in" : "other than") + " that colour (at most " + (most * 100).ToString("0.0") + "%)");
            }
            // These were judged from the live tree, not the picture; the first one ends the test.
            foreach (var f in director.Findings) Assert.Fail(shot + ": " + f);
        }

        /// <summary>Drives the game to the screen of one shot, then names what the picture must show.</summary>
        sealed class Director : ShotDirector
        {
            /// <summary>
            /// Its wording steers the run: the ending -ad, the beginning pager and the last
            /// character as page number are read from it. A name that fits no branch opens the live
            /// event, then stays in the opening step and never becomes Ready.
            /// </summary>
            public string Shot;
            public readonly List<(string, Rect, Color, double)> Expect = new();
            /// <summary>Areas where at most a share may be (near: true) or may differ from (near: false) a colour.</summary>
            public readonly List<(string, Rect, Color, double, bool)> Forbid = new();
            public readonly List<string> Findings = new();
            int _pages;

            protected override void Update()
            {
                if (Ready) return;
                var app = Kavlo.Testing.TestGame.App;
                switch (Step)
                {
                    case "start":
                        // The start-up runs as a player's does, to the menu; what the menu greets with is closed.
                        if (Active != Kavlo.UI.MainMenu.MainMenuScene.SceneName || Moving || app?.DataRepository == null) return;
                        // ToList finishes the search before the first dialog closes, so closing
                        // cannot disturb the walk through the tree.
                        foreach (var d in Kavlo.Testing.LiveTree.All<DialogController>(Engine.Current).Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList()) d.CloseImmediate();
                        // The pager shots wait for the tutorial dialog, so only they mark it as
                        // not yet seen.
                        app.DataRepository.ASetSeenLiveEventTutorial(!Shot.StartsWith("pager", StringComparison.Ordinal));
                        if (Shot.EndsWith("-ad", StringComparison.Ordinal)) GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, "");
                        else if (Shot == "profile-long-name") StartTask(app.DataRepository.SetUserName(LongName, _ => ProfileScene.OpenScene()));
                        else LiveEventScene.OpenScene();
                        Go("opening");
                        return;
                    case "opening":
                        if (Moving || Since < 60) return;
                        // When no branch holds, the step is unchanged and the next Update tries
                        // again, so a late scene or dialog only prolongs the wait.
                        if (Shot.EndsWith("-ad", StringComparison.Ordinal) && Active == GameScene.SceneName)
                        {
                            if (Shot == "pause-ad") PauseGameDialog.Show();
                            else if (Shot == "quit-ad") QuitGameDialog.Show();
                            else RestartGameDialog.Show();
                            Go("dialog");
                        }
                        else if (Shot.StartsWith("pager", StringComparison.Ordinal) && Tutorial != null) Go("paging");
                        else if (Shot == "event-level" && Active == LiveEventScene.SceneName)
                        {
                            var scene = Engine.Current.Scenes.GetActiveScene().RootNodes.Select(n => n.GetComponentInChildren<LiveEventScene>()).FirstOrDefault(s => s != null);
                            scene?.BtnAction.OnClick.Invoke();
                            Go("level");
                        }
                        else if (Shot == "profile-long-name" && Active == ProfileScene.SceneName && Since > 90) Profile();
                        return;
                    case "dialog":
                        var ads = PlatformServicesHost.Instance.Faces.Ads;
                        if (!ads.Mrec.Alive() || Since < 40) return;
                        AdOverDialog(ads);
                        return;
                    case "paging":
                        if (Since < 90) return;
                        // The last character less '1' is the number of presses: pager-1 needs 0,
                        // pager-3 needs 2. One press is made per visit, and the page is judged
                        // only when none is left.
                        if (_pages < Shot[^1] - '1') { _pages++; Tutorial.TutorialSliderView.BtnNext.OnClick.Invoke(); Go("paging"); return; }
                        Pager();
                        return;
                    case "level":
                        if (Moving || Active != GameScene.SceneName || Since < 150) return;
                        Level();
                        return;
                }
            }

            /// <summary>
            /// Searched anew at each read and null while no tutorial dialog is active, which the
            /// opening step uses as its signal.
            /// </summary>
            LiveEventTutorialDialog Tutorial => Kavlo.Testing.LiveTree.All<LiveEventTutorialDialog>(Engine.Current).FirstOrDefault(d => d.Node.ActiveInHierarchy);

            void AdOverDialog(AdOverlayFace ads)
            {
                var dialog = Kavlo.Testing.LiveTree.All<DialogController>(Engine.Current).Last(d => d.Node.ActiveInHierarchy && !d.Sleeping);
                var slot = ScreenAudit.ScreenRect(dialog.Node.GetComponentInChildren<MrecView>().RectTransform);
                // An inset of 0.3 leaves the middle 40% of the slot each way, so its edges do not
                // count.
                Expect.Add(("the medium rectangle's slot", Inset(slot, 0.3f), Color.Hex("#F7F3EA"), 0.5));
                foreach (var b in dialog.Node.GetComponentsInChildren<Button>().Where(b => b.Node.Name.StartsWith("Btn", StringComparison.Ordinal) && b.Node.Name != "BtnClose"))
                {
                    var face = b.TargetGraphic;
                    // The colour wanted is that of the last image named Fill, or the target
                    // graphic's where there is none. The sample is the middle half of the button
                    // each way, and 40% is enough because a label may cover part of it.
                    var fill = b.Node.GetComponentsInChildren<Image>().LastOrDefault(i => i.Node.Name == "Fill") ?? face;
                    Expect.Add((b.Node.Name, Inset(ScreenAudit.ScreenRect(b.RectTransform), 0.25f), fill.Color, 0.4));
                }
                // No text of the dialog lies under the advertisement.
                var ad = ScreenAudit.ScreenRect(ads.Mrec.RectTransform);
                // Texts inside the MrecView are skipped because the advertisement is meant to
                // cover the slot. The rest are measured by the area they draw, not by their boxes.
                foreach (var t in dialog.Node.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.PlainText)
                             && t.Node.GetComponentInParent<MrecView>() == null))
                    if (Overlaps(ShotKit.Drawn(t), ad)) Findings.Add("\"" + t.PlainText + "\" lies under the medium rectangle");
                Ready = true;
            }

            void Pager()
            {
                var d = Tutorial;
                var view = ScreenAudit.ScreenRect(d.TutorialSliderView.PagesScroll.Viewport);
                var panel = ScreenAudit.ScreenRect(d.Node.FindDeep("Surface").RectTransform);
                var surface = d.Node.FindDeep("Surface").GetComponent<Image>().Color;
                // Beside the card, inside the panel: only the panel's own colour.
                Forbid.Add(("the panel right of the page", new Rect(view.XMax + 3, view.YMin + 10, panel.XMax - view.XMax - 12, view.Height - 20), surface, 0.02, false));
                // Mirrors the strip above: it starts 9 inside the panel and stops 3 before the
                // viewport. With the panel at 100 and the viewport at 160, it starts at 109 and is
                // 48 wide, ending at 157. At most 2% may differ from the surface colour, so a
                // neighbouring page showing there fails.
                Forbid.Add(("the panel left of the page", new Rect(panel.XMin + 9, view.YMin + 10, view.XMin - panel.XMin - 12, view.Height - 20), surface, 0.02, false));
                var page = d.TutorialSliderView.PagesScroll.Content.Node.GetChild(d.TutorialSliderView.CurrentPage);
                var text = page.FindDeep("Text").GetComponent<Text>();
                // Guards against an empty page, which the strips alone would accept; letters fill
                // little of their area, so 1% will do.
                Expect.Add(("the page's text", ShotKit.Drawn(text), text.Color, 0.01));
                Ready = true;
            }

            void Level()
            {
                var game = Kavlo.Testing.LiveTree.All<GameScene>(Engine.Current).First();
                var name = game.OpponentPlayerView.Name;
                var vs = game.Node.FindDeep("VS");
                var nameArea = ShotKit.Drawn(name);
                // Without a VS node there is nothing to compare, and only the colour check below
                // remains.
                if (vs != null && Overlaps(nameArea, ScreenAudit.ScreenRect(vs.RectTransform)))
                    Findings.Add("the opponent's name \"" + name.Value + "\" runs under the VS badge");
                Expect.Add(("the opponent's name", nameArea, name.Color, 0.03));
                Ready = true;
            }

            void Profile()
            {
                var scene = Kavlo.Testing.LiveTree.All<ProfileScene>(Engine.Current).First();
                var t = scene.TVUserName;
                if (t.PlainText != LongName) Findings.Add("the profile shows \"" + t.PlainText + "\", not the saved name");
                var drawn = ShotKit.Drawn(t);
                var box = ScreenAudit.ScreenRect(t.RectTransform);
                if (drawn.XMax > box.XMax + 2 || drawn.XMax > Screen.Width) Findings.Add("the name runs past its box to x=" + drawn.XMax);
                // Past the name's box to the screen's edge: nothing in the name's colour.
                Forbid.Add(("the strip right of the name", new Rect(box.XMax + 2, box.YMin, Math.Max(1, Screen.Width - box.XMax - 4), box.Height), t.Color, 0.0, true));
                // Needed because the strip would also be clear if no name were drawn. With the box
                // ending at 1000 on a screen 1080 wide, that strip starts at 1002 and is 76 wide;
                // its limit of 0.0 lets no pixel of the name's colour through.
                Expect.Add(("the name", drawn, t.Color, 0.03));
                Ready = true;
            }

            /// <summary>
            /// Cuts the fraction f off all four sides, so a width of 200 with f at 0.25 becomes
            /// 100. f must stay under 0.5, or nothing is left.
            /// </summary>
            static Rect Inset(Rect r, float f) => new Rect(r.X + r.Width * f, r.Y + r.Height * f, r.Width * (1 - 2 * f), r.Height * (1 - 2 * f));
            /// <summary>
            /// The comparisons are strict: rectangles that only share an edge do not overlap.
            /// </summary>
            static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
        }
    }
}
