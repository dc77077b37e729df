using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>A head's start-up work done while the window opens is taken once it is open and before the engine exists.</summary>
    public class WindowStartTests
    {
        [SkippableFact]
        public void The_work_started_while_the_window_opens_is_taken_with_the_window_up_and_before_the_boot()
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var steps = new List<string>();
            RaylibDriver driver = null;
            driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 200, Height = 150, DataDir = data, Frames = 3,
                CreateRenderer = (w, h) => { steps.Add("renderer"); return new RaylibRenderer(w, h); },
                WindowOpened = () => steps.Add("opened: window " + (RL.IsWindowReady() ? "ready" : "not ready") + ", engine " + (driver.Engine == null ? "not made" : "made")),
                Boot = e => steps.Add("boot"),
            });
            try
            {
                Assert.Equal(0, driver.Run());
                Assert.Equal(new[] { "opened: window ready, engine not made", "renderer", "boot" }, steps);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }
    }
}
