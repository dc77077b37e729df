using System.Numerics;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Window;
using Kavlo.UI.CoinShop;
using Kavlo.Testing;
using Kavlo.UI.UnsavedChanges;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Profile;
using Vesk.Dialogs;
using RL = Raylib_cs.Raylib;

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
        };

        public static IEnumerable<object[]> Cases() =>
            from style in new[] { "Default", "Midnight", "Sunset", "Contrast" } from screen in Labels.Keys select new object[] { style, screen };

        [SkippableTheory]
        [MemberData(nameof(Cases))]
        public void Labels_stand_out_in_the_picture(string style, string screen)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-style-shots"), style.ToLowerInvariant() + "-" + screen + ".png");
            File.Delete(png);
            Director director = null;
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            try
            {
                File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"Personalized\"}");
                File.WriteAllText(Path.Combine(data, "platform-services.json"),
                    "{\"Ads\":{\"FillDelaySeconds\":0,\"NoFillPlacements\":[\"inter-game-start\",\"inter-game-end\",\"inter-quit-game\",\"inter-app-restore\"]}}");
                File.WriteAllText(Path.Combine(data, "remote-config.json"), "{\"tutorial_enabled\":\"0\"}");
                var driver = new RaylibDriver(new RaylibDriverOptions
                {
                    Width = 540, Height = 960, Frames = 3000, ScreenshotPath = png, DataDir = data,
                    Boot = engine =>
                    {
                        WindowRun.BootGame(engine);
                        var node = new Node("ShotDirector");
                        node.KeepAcrossScenes();
                        director = node.AddComponent<Director>();
                        director.Style = style;
                        director.Screen = screen;
                    },
                    StopWhen = () => director != null && director.Ready,
                });
                Assert.Equal(0, driver.Run());
            }
            finally { try { Directory.Delete(data, true); } catch { } }
            Assert.True(director.Ready, screen + ": never reached (" + director.Step + ")");
            Assert.True(File.Exists(png), "no screenshot written");
            var missing = Labels[screen].Where(l => !director.Areas.Any(a => a.name.EndsWith(l, StringComparison.Ordinal))).ToList();
            Assert.True(missing.Count == 0, style + " " + screen + ": not on the screen: " + string.Join(", ", missing));
            using var picture = new Picture(png);
            var faint = new List<string>();
            foreach (var (name, area) in director.Areas)
            {
                var (ink, back) = picture.InkAndBack(area);
                double ratio = Color.Contrast(ink, back);
                if (ratio < Least) faint.Add(name + " " + ratio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ":1 (#" + ink.ToHtmlRGBA()[..6] + " on #" + back.ToHtmlRGBA()[..6] + ")");
            }
            Assert.True(faint.Count == 0, style + " " + screen + ": labels that do not stand out:\n" + string.Join("\n", faint));
        }

        /// <summary>Drives the game to one screen in one style, then notes where its labels are drawn.</summary>
        sealed class Director : Component
        {
            public string Style, Screen, Step = "start";
            public bool Ready;
            public readonly List<(string name, Rect area)> Areas = new();
            long _at;

            string Active => Engine.Current.Scenes.GetActiveScene()?.Name;
            bool Moving => Vesk.Scenes.VeskScenesManager.IsTransitionActive;
            long Since => Time.FrameCount - _at;
            void Go(string step) { Step = step; _at = Time.FrameCount; }

            protected override void Update()
            {
                if (Ready) return;
                var app = KavloApplication.Instance;
                switch (Step)
                {
                    case "start":
                        if (Active != MainMenuScene.SceneName || Moving || app?.DataRepository == null) return;
                        app.Environment.SetApplicationStyle(Style);
                        app.DataRepository.ASetSeenLiveEventTutorial(true);
                        Go("calm");
                        return;
                    case "calm":
                        // What the menu greets with is closed; the event's greeting leads to the event, so back.
                        if (Moving) return;
                        if (Active != MainMenuScene.SceneName) { MainMenuScene.OpenScene(); Go("calm"); return; }
                        if (Open() is { Count: > 0 } greeting) { foreach (var d in greeting) d.CloseImmediate(); Go("calm"); return; }
                        if (Since < 150) return;
                        if (Screen == "pause") GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, "");
                        else if (Screen == "profile") ProfileScene.OpenScene();
                        Go("opening");
                        return;
                    case "opening":
                        if (Moving || Since < 60) return;
                        foreach (var d in Open()) d.CloseImmediate();
                        if (Screen == "pause") PauseGameDialog.Show();
                        else if (Screen == "dialog") UnsavedChangesDialog.Show();
                        else if (Screen == "coinshop") CoinShopDialog.Show();
                        Go("standing");
                        return;
                    case "standing":
                        if (Moving || Since < 90) return;
                        Note();
                        Ready = true;
                        return;
                }
            }

            static List<DialogController> Open() =>
                Kavlo.Testing.LiveTree.All<DialogController>(Engine.Current).Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList();

            void Note()
            {
                var top = Open().LastOrDefault()?.Node;
                var texts = top != null ? top.GetComponentsInChildren<Text>()
                    : Kavlo.Testing.LiveTree.Roots(Engine.Current).Where(r => r.ActiveInHierarchy).SelectMany(r => r.GetComponentsInChildren<Text>());
                foreach (var t in texts)
                {
                    if (!t.Node.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.PlainText) || t.Color.A < 0.5f) continue;
                    var name = t.Node.Parent?.Name + "/" + t.Node.Name;
                    if (!Labels[Screen].Any(l => name.EndsWith(l, StringComparison.Ordinal))) continue;
                    var area = Drawn(t);
                    if (area.Width >= 4 && area.Height >= 4) Areas.Add((name, area));
                }
            }

            // Where the text's runs are drawn, in screen pixels.
            static Rect Drawn(Text t)
            {
                var runs = t.Runs;
                var map = t.Canvas.Mapping;
                float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
                foreach (var r in runs)
                {
                    float w = UISystem.Metrics.MeasureText(t.Font, r.Text, t.ResolvedFontSize, t.CharacterSpacing).X;
                    var a = map.WorldToScreen(V(t.Node.Transform.TransformPoint(new Vector3(r.X, r.Top - t.ResolvedFontSize, 0))));
                    var b = map.WorldToScreen(V(t.Node.Transform.TransformPoint(new Vector3(r.X + w, r.Top, 0))));
                    x0 = Math.Min(x0, Math.Min(a.X, b.X)); y0 = Math.Min(y0, Math.Min(a.Y, b.Y));
                    x1 = Math.Max(x1, Math.Max(a.X, b.X)); y1 = Math.Max(y1, Math.Max(a.Y, b.Y));
                }
                return runs.Count == 0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
            }

            static Vector2 V(Vector3 v) => new Vector2(v.X, v.Y);
        }

        /// <summary>A written PNG, read as a player reads a label: the commonest colour of its area and the pixel farthest from it.</summary>
        sealed class Picture : IDisposable
        {
            readonly Raylib_cs.Image _img;
            readonly unsafe Raylib_cs.Color* _px;

            public unsafe Picture(string png)
            {
                _img = RL.LoadImage(png);
                _px = RL.LoadImageColors(_img);
            }

            public unsafe (Color ink, Color back) InkAndBack(Rect area)
            {
                var seen = new Dictionary<int, (int n, Color c)>();
                var all = new List<Color>();
                for (int y = (int)area.YMin; y < (int)area.YMax; y++)
                    for (int x = (int)area.XMin; x < (int)area.XMax; x++)
                    {
                        if (x < 0 || y < 0 || x >= _img.Width || y >= _img.Height) continue;
                        var p = _px[(_img.Height - 1 - y) * _img.Width + x];
                        var c = new Color(p.R / 255f, p.G / 255f, p.B / 255f);
                        all.Add(c);
                        int key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4;
                        seen[key] = seen.TryGetValue(key, out var e) ? (e.n + 1, e.c) : (1, c);
                    }
                if (all.Count == 0) return (Color.Black, Color.Black);
                var back = seen.Values.MaxBy(e => e.n).c;
                var ink = all.MaxBy(c => Color.Contrast(c, back));
                return (ink, back);
            }

            public unsafe void Dispose()
            {
                RL.UnloadImageColors(_px);
                RL.UnloadImage(_img);
            }
        }
    }
}
