using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Audit
{
    /// <summary>Drives the game in the real window from screen to screen, one step a frame, until its picture may be taken.</summary>
    public abstract class ShotDirector : Component
    {
        public string Step = "start";
        public bool Ready;
        long _at;

        protected static string Active => Engine.Current.Scenes.GetActiveScene()?.Name;
        protected static bool Moving => Vesk.Scenes.VeskScenesManager.IsTransitionActive;
        protected long Since => Time.FrameCount - _at;
        protected void Go(string step) { Step = step; _at = Time.FrameCount; }
    }

    /// <summary>The window shots' shared run and reading of the picture.</summary>
    public static class ShotKit
    {
        /// <summary>
        /// Boots the game in a 540x960 window with medium rectangles filled at once, no full-screen ad
        /// and no tutorial in the way, adds the director, and keeps the frame it is ready on as the PNG.
        /// </summary>
        public static T Shoot<T>(string png, Action<T> setup) where T : ShotDirector, new()
        {
            File.Delete(png);
            T director = null;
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
                        director = node.AddComponent<T>();
                        setup(director);
                    },
                    StopWhen = () => director != null && director.Ready,
                });
                Assert.Equal(0, driver.Run());
            }
            finally { try { Directory.Delete(data, true); } catch { } }
            Assert.True(director.Ready, typeof(T).Name + ": the screen was never reached (" + director.Step + ")");
            Assert.True(File.Exists(png), "no screenshot written");
            return director;
        }

        /// <summary>Where the text's runs are drawn, in screen pixels.</summary>
        public static Rect Drawn(Text t)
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

    /// <summary>A written PNG, asked about an area of it (screen pixels, y up).</summary>
    public sealed class ShotPicture : IDisposable
    {
        readonly Raylib_cs.Image _img;
        readonly unsafe Raylib_cs.Color* _px;

        public unsafe ShotPicture(string png)
        {
            _img = RL.LoadImage(png);
            _px = RL.LoadImageColors(_img);
        }

        IEnumerable<Color> Pixels(Rect area)
        {
            for (int y = (int)area.YMin; y < (int)area.YMax; y++)
                for (int x = (int)area.XMin; x < (int)area.XMax; x++)
                    if (x >= 0 && y >= 0 && x < _img.Width && y < _img.Height) yield return At(x, y);
        }

        unsafe Color At(int x, int y)
        {
            var c = _px[(_img.Height - 1 - y) * _img.Width + x];
            return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
        }

        /// <summary>The share of the area near a colour (near: false, the share unlike it).</summary>
        public double Share(Rect area, Color colour, bool near = true)
        {
            int hits = 0, all = 0;
            foreach (var c in Pixels(area))
            {
                float d = MathF.Abs(c.R - colour.R) + MathF.Abs(c.G - colour.G) + MathF.Abs(c.B - colour.B);
                all++;
                if (near ? d < 0.12f : d >= 0.12f) hits++;
            }
            return all == 0 ? 0 : hits / (double)all;
        }

        /// <summary>As a player reads a label: the commonest colour of its area, and the pixel that stands out most from it.</summary>
        public (Color ink, Color back) InkAndBack(Rect area)
        {
            var seen = new Dictionary<int, (int n, Color c)>();
            var all = Pixels(area).ToList();
            if (all.Count == 0) return (Color.Black, Color.Black);
            foreach (var c in all)
            {
                int key = (int)(c.R * 15.99f) << 8 | (int)(c.G * 15.99f) << 4 | (int)(c.B * 15.99f);
                seen[key] = seen.TryGetValue(key, out var e) ? (e.n + 1, e.c) : (1, c);
            }
            var back = seen.Values.MaxBy(e => e.n).c;
            return (all.MaxBy(c => Color.Contrast(c, back)), back);
        }

        public unsafe void Dispose()
        {
            RL.UnloadImageColors(_px);
            RL.UnloadImage(_img);
        }
    }
}
