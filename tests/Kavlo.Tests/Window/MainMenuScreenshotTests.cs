using Kavlo.Testing;

namespace Kavlo.Tests.Window
{
    public class MainMenuScreenshotTests
    {
        /// <summary>The real window after the start-up: the main menu, drawn (kept for a look under KAVLO_SHOTS).</summary>
        [SkippableFact]
        public void The_start_up_ends_on_a_drawn_main_menu()
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-window-shots"), "main-menu.png");
            WindowRun.Shoot(png, 360, WindowRun.BootGame);
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the main menu looks empty");
        }
    }
}
