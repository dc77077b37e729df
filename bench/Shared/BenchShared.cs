using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Kavlo.Bench
{
    /// <summary>Starts this bench again as a child process (one window each), marked so that it never starts children of its own.</summary>
    static class BenchProcess
    {
        public static Process Start(string marker, string arguments)
        {
            // Under `dotnet run` this process is the app host, which takes no assembly path: the path
            // would become the first argument and the child would run as a parent (and start children).
            var host = Environment.ProcessPath!;
            bool viaDotnet = Path.GetFileNameWithoutExtension(host) == "dotnet";
            var self = System.Reflection.Assembly.GetEntryAssembly()!.Location;
            var psi = new ProcessStartInfo(host, (viaDotnet ? "\"" + self + "\" " : "") + arguments)
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment[marker] = "1";
            return Process.Start(psi)!;
        }

        /// <summary>A figure of /proc/self/status in MiB (VmHWM: peak, VmRSS: now).</summary>
        public static double StatusMb(string field)
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":")) return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            return 0;
        }
    }

    /// <summary>The game's window in a bench run: kept focused, as a player's is.</summary>
    static class BenchFocus
    {
        /// <summary>Call before each frame: a window that lost focus (another opened on the display) takes it back, or its game time stands still.</summary>
        public static void Keep()
        {
            if (RL.IsWindowReady() && !RL.IsWindowFocused()) RL.SetWindowFocused();
        }
    }

    /// <summary>
    /// The bare Raylib program's screen: a full-window textured background, textured panels and
    /// texts of the sizes the game's screens use, five cubes in perspective while the dice roll.
    /// </summary>
    sealed class BareScene : IDisposable
    {
        readonly RColor _clear = new RColor(20, 33, 61, 255);
        readonly Raylib_cs.Font _font;
        readonly Raylib_cs.Texture2D _tex;
        readonly string[] _labels;
        readonly int _quads;
        Camera3D _cam = new Camera3D(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 28, CameraProjection.Perspective);

        /// <summary>Stopwatch timestamps: the window asked for, and open.</summary>
        public long WindowOpening, WindowOpen;

        /// <summary>Opens the 540x960 window.</summary>
        public BareScene(int quads, int texts)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Opened without taking focus: the game's window beside it pauses its game time while unfocused.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.UnfocusedWindow);
            WindowOpening = Stopwatch.GetTimestamp();
            var refused = Kavlo.Runtime.Raylib.RaylibWindow.Open(540, 960, "bare");
            WindowOpen = Stopwatch.GetTimestamp();
            if (refused != null) throw new InvalidOperationException("can't open a window: " + refused);
            _font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), 28, null, 0);
            var img = RL.GenImageGradientRadial(256, 256, 0.2f, RColor.White, RColor.SkyBlue);
            _tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(_tex, TextureFilter.Bilinear);
            _quads = quads;
            _labels = new string[texts];
            for (int i = 0; i < texts; i++) _labels[i] = "Label " + i;
        }

        /// <summary>Draws frame f; t moves the panels and texts (0 holds them still).</summary>
        public void Draw(long f, float t, bool cubes)
        {
            RL.BeginDrawing();
            RL.ClearBackground(_clear);
            RL.DrawTexturePro(_tex, new Rectangle(0, 0, 256, 256), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, RColor.White);
            for (int i = 1; i < _quads; i++)
            {
                float x = 20 + (i % 6) * 85 + MathF.Sin(t + i) * 10, y = 20 + (i / 6 % 11) * 85;
                RL.DrawTexturePro(_tex, new Rectangle(0, 0, 256, 256), new Rectangle(x, y, 80, 80), Vector2.Zero, 0, new RColor(255, 255, 255, 230));
            }
            for (int i = 0; i < _labels.Length; i++)
                RL.DrawTextEx(_font, _labels[i], new Vector2(30 + (i % 4) * 125, 40 + (i / 4) * 90 + MathF.Cos(t + i) * 6), 28, 0, RColor.White);
            if (cubes)
            {
                for (int i = 0; i < 5; i++)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport(38 + i * 97 - 40, 960 - 780, 160, 160);
                    RL.BeginMode3D(_cam);
                    Rlgl.PushMatrix();
                    Rlgl.Rotatef(f * 17 + i * 40, 1, 1, 0);
                    RL.DrawCube(Vector3.Zero, 1, 1, 1, RColor.White);
                    Rlgl.PopMatrix();
                    RL.EndMode3D();
                    Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
                }
            }
            RL.EndDrawing();
        }

        public void Dispose()
        {
            RL.UnloadTexture(_tex);
            RL.UnloadFont(_font);
            RL.CloseWindow();
        }
    }
}
