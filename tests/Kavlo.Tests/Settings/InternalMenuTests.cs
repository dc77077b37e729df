/*
 * Covers the route from the about dialog's icon to the testers' menu, and what the menu's buttons
 * change. The constructor boots the host for every test; developer mode must be on before the menu
 * can be created, which OpenMenu takes care of. Tests tap through the host, or call the click
 * handler directly where only the count matters, then step frames and read the outcome from
 * labels, PlayerPrefs or the data repository.
 */
using Kavlo.Internal;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.LiveEvents;
using Kavlo.UI.About;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Tests.Settings
{
    /// <summary>The about dialog's hidden door and the testers' menu behind it.</summary>
    public class InternalMenuTests : IDisposable
    {
        readonly TestHost _host = new TestHost();

        public InternalMenuTests() => SettingsTestKit.Boot(_host);

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Counted afresh at each read, so it follows dialogs opening and closing during a test.
        /// </summary>
        int InternalDialogs => SettingsTestKit.Live<InternalDialog>(_host).Count;

        /// <summary>
        /// Goes through real input, so it also proves the icon can be hit; a missed tap fails at
        /// once. Direct calls to OnAppIconClick skip that part.
        /// </summary>
        void TapIcon(AboutDialog about, int times)
        {
            for (int i = 0; i < times; i++)
            {
                Assert.True(_host.Tap(about.BtnAppIcon.Node));
                _host.Step();
            }
        }

        /// <summary>
        /// The counter keeps rising after the menu opens, so the menu appears at 30 and again at 60
        /// within the same opening of the about dialog.
        /// </summary>
        [Fact]
        public void Every_thirtieth_tap_of_one_opening_opens_the_menu_in_developer_mode()
        {
            DeveloperMode.Enabled = true;
            var about = SettingsTestKit.Opened(_host, AboutDialog.Show());
            TapIcon(about, 29);
            Assert.Equal(0, InternalDialogs);
            TapIcon(about, 1);
            Assert.Equal(30, about.ClickCounter);
            Assert.Equal(1, InternalDialogs);
            // Removes the first menu, so a count of one at the end can only mean that a second one
            // opened.
            foreach (var d in SettingsTestKit.Live<InternalDialog>(_host)) d.CloseImmediate();
            _host.Step();
            about.OnAppIconClick();
            // With the single call above, this brings the counter from 30 to 59, one short of the
            // next opening.
            for (int i = 0; i < 28; i++) about.OnAppIconClick();
            Assert.Equal(0, InternalDialogs);
            about.OnAppIconClick();
            Assert.Equal(60, about.ClickCounter);
            _host.Step();
            Assert.Equal(1, InternalDialogs);
        }

        /// <summary>
        /// Stops at 29 so that a leftover count would show: the single tap after reopening would
        /// then be the thirtieth and open the menu.
        /// </summary>
        [Fact]
        public void Closing_the_about_dialog_forgets_the_taps()
        {
            DeveloperMode.Enabled = true;
            var about = SettingsTestKit.Opened(_host, AboutDialog.Show());
            for (int i = 0; i < 29; i++) about.OnAppIconClick();
            about.Close();
            SettingsTestKit.Closed(_host, about);
            var again = SettingsTestKit.Opened(_host, AboutDialog.Show());
            Assert.Equal(0, again.ClickCounter);
            TapIcon(again, 1);
            Assert.Equal(0, InternalDialogs);
        }

        [Fact]
        public void Without_developer_mode_thirty_taps_open_nothing()
        {
            // The flag is static, so a value left on elsewhere is reported here and not as a
            // puzzling dialog count below.
            Assert.False(DeveloperMode.Enabled);
            var about = SettingsTestKit.Opened(_host, AboutDialog.Show());
            for (int i = 0; i < 30; i++) about.OnAppIconClick();
            _host.Step();
            Assert.Equal(0, InternalDialogs);
            // The gate also sits in Create itself, which returns null, so other callers can't get
            // round the tap check.
            Assert.Null(InternalDialog.Create());
        }

        /// <summary>
        /// The marker file is written empty: its presence alone turns the mode on. The flag changes
        /// only when ReadFrom is called again.
        /// </summary>
        [Fact]
        public void Developer_mode_reads_the_marker_file_of_the_data_folder()
        {
            DeveloperMode.ReadFrom(_host.Engine.DataDir);
            Assert.False(DeveloperMode.Enabled);
            File.WriteAllText(Path.Combine(_host.Engine.DataDir, DeveloperMode.MarkerFile), "");
            DeveloperMode.ReadFrom(_host.Engine.DataDir);
            Assert.True(DeveloperMode.Enabled);
        }

        /// <summary>
        /// The flag has to be set first, as Create returns null without it.
        /// </summary>
        InternalDialog OpenMenu()
        {
            DeveloperMode.Enabled = true;
            return SettingsTestKit.Opened(_host, InternalDialog.Create());
        }

        /// <summary>
        /// A switch has three states: no key (shown as "none"), 1 for on and -1 for off. Taps
        /// alternate between 1 and -1, so only the clear button gets back to unset.
        /// </summary>
        [Fact]
        public void A_switch_tapped_three_times_from_unset_stores_one_minus_one_one_and_clear_deletes_it()
        {
            var menu = OpenMenu();
            Assert.Equal("ads logging enabled none\nads testing enabled none\ntournament mode enabled none\nfast game mode enabled none\nPlease restart app\n",
                menu.DebugLabel.Value);
            var stored = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                Assert.True(_host.Tap(menu.BtnAdLogging.Node));
                _host.Step();
                // The default of 0 is a value no tap stores, so a tap that saved nothing would
                // show up in the list.
                stored.Add(PlayerPrefs.GetInt(InternalConfig.Internal_AdLoggingEnabled, 0));
            }
            Assert.Equal(new[] { 1, -1, 1 }, stored);
            // The third tap left 1, hence "True"; the neighbouring switch must not have moved.
            Assert.StartsWith("ads logging enabled True\nads testing enabled none\n", menu.DebugLabel.Value);
            Assert.True(_host.Tap(menu.BtnFastGameModeEnabled.Node));
            _host.Step();
            Assert.Contains("fast game mode enabled True\n", menu.DebugLabel.Value);

            Assert.True(_host.Tap(menu.BtnClear.Node));
            _host.Step();
            // Clearing must remove the keys and not store a value, since a stored value would no
            // longer read as unset.
            Assert.False(PlayerPrefs.HasKey(InternalConfig.Internal_AdLoggingEnabled));
            Assert.False(PlayerPrefs.HasKey(InternalConfig.Interanl_FastGameModeEnabled));
            Assert.Contains("ads logging enabled none\n", menu.DebugLabel.Value);
        }

        /// <summary>
        /// Follows the disabled list through one network switched off and on, then all off, then
        /// cleared. The buttons and InternalConfig.DisabledNetworks are checked together, as they
        /// must agree after each tap.
        /// </summary>
        [Fact]
        public void Networks_toggle_disable_all_and_clear()
        {
            var menu = OpenMenu();
            Assert.True(_host.Tap(menu.BtnAdsDetails.Node));
            _host.Frames(2);
            var panel = menu.AdsSettings;
            Assert.True(panel.Node.ActiveSelf);
            Assert.Equal(AdsSettingsDetails.Networks.Length, panel.Buttons.Count);
            Assert.Equal(25, AdsSettingsDetails.Networks.Length);
            // The array has to stay in ordinal order, so a new network belongs at its sorted
            // place; the count above changes with it.
            Assert.Equal(AdsSettingsDetails.Networks.OrderBy(n => n, StringComparer.Ordinal), AdsSettingsDetails.Networks);

            var first = panel.Buttons[0];
            Assert.True(_host.Tap(first.Node));
            _host.Step();
            Assert.False(first.NetworkEnabled);
            Assert.Equal(AdsButton.DisabledColor, first.Background.Color);
            Assert.Equal(new[] { first.NetworkName.Value }, InternalConfig.DisabledNetworks);
            Assert.True(_host.Tap(first.Node));
            _host.Step();
            Assert.True(first.NetworkEnabled);
            Assert.Empty(InternalConfig.DisabledNetworks);

            Assert.True(_host.Tap(panel.BtnDisableAll.Node));
            _host.Step();
            Assert.Equal(25, InternalConfig.DisabledNetworks.Count);
            Assert.All(panel.Buttons, b => Assert.False(b.NetworkEnabled));
            Assert.True(_host.Tap(panel.BtnClearAll.Node));
            _host.Step();
            // Clearing deletes the key altogether, and a missing key means that every network is
            // enabled.
            Assert.False(PlayerPrefs.HasKey(InternalConfig.Interanl_DisabledNetworks));
            Assert.All(panel.Buttons, b => Assert.True(b.NetworkEnabled));

            // Close hides the panel first, then closes the menu.
            Assert.True(_host.Tap(menu.BtnClose.Node));
            _host.Step();
            Assert.False(panel.Node.ActiveSelf);
            // The first tap must leave the menu itself awake, so the tester returns from the panel
            // to the menu.
            Assert.False(menu.Sleeping);
            Assert.True(_host.Tap(menu.BtnClose.Node));
            SettingsTestKit.Closed(_host, menu);
        }

        /// <summary>
        /// Two taps of 100 on a known balance: 250 + 100 + 100 = 450. The second shows that the
        /// button adds to the current balance and can be used repeatedly.
        /// </summary>
        [Fact]
        public void Plus_one_hundred_coins()
        {
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            repo.SetUserBalance(250);
            var menu = OpenMenu();
            Assert.True(_host.Tap(menu.BtnAddCoints.Node));
            _host.Step();
            Assert.True(_host.Tap(menu.BtnAddCoints.Node));
            _host.Step();
            Assert.Equal(450, repo.GetUserBalance());
        }

        /// <summary>
        /// Postcard P1 has levels L1, L2 and L3, so L1 and L2 are saved and L3 is left. P2 has only
        /// L4, which is also its last level, so nothing is saved for it.
        /// </summary>
        [Fact]
        public void Completing_levels_saves_all_but_the_last_level_of_each_postcard()
        {
            using var files = new EventFiles();
            var file = files.Build(EventFiles.Schema + EventFiles.Strings + @"
INSERT INTO LIVE_EVENTS VALUES ('NightOfMuseum', 1000, 2000000000, 'name', 'desc', 'event-award');
INSERT INTO STRINGS VALUES ('name', 'Name', 'Name', 'Name', 'Name', 'Name', 'Name', 'Name');
INSERT INTO STRINGS VALUES ('desc', 'Desc', 'Desc', 'Desc', 'Desc', 'Desc', 'Desc', 'Desc');
INSERT INTO POSTCARDS VALUES ('P1', 'NightOfMuseum', 'p1', 'r1');
INSERT INTO POSTCARDS VALUES ('P2', 'NightOfMuseum', 'p2', 'r2');
INSERT INTO EVENT_LEVELS VALUES ('L1', 'NightOfMuseum', 'P1', 100);
INSERT INTO EVENT_LEVELS VALUES ('L2', 'NightOfMuseum', 'P1', 150);
INSERT INTO EVENT_LEVELS VALUES ('L3', 'NightOfMuseum', 'P1', 200);
INSERT INTO EVENT_LEVELS VALUES ('L4', 'NightOfMuseum', 'P2', 100);
");
            // The repository that receives the progress is initialised before the menu writes to
            // it.
            Kavlo.Tests.Data.Frames.Run(_host, Kavlo.Testing.TestGame.App.DataRepository.Initialize(), 3000);
            var menu = OpenMenu();
            // Points the menu at the event file built above; this has to happen before the button
            // is tapped.
            menu.LODataRepository = LiveOps.Open(_host, file);
            Assert.True(_host.Tap(menu.BtnCompletePostcardsLevels.Node));
            // The work spreads over frames, and the label's last line is the signal that it has
            // finished.
            Assert.True(_host.StepUntil(() => menu.DebugLabel.Value.EndsWith("\nComplete levels", StringComparison.Ordinal), 600));
            _host.Frames(10);
            // Starts as null so that the check below proves the callback ran, even if it brought
            // an empty list.
            List<LiveEventLevelProgressModel> saved = null;
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            Kavlo.Tests.Data.Frames.Run(_host, repo.GetLiveEventLevelProgress(l => saved = l));
            Assert.NotNull(saved);
            // Sorted before comparing, so the test doesn't depend on the order in which progress
            // is returned.
            Assert.Equal(new[] { "L1", "L2" }, saved.Where(s => s.Progress == 1).Select(s => s.LevelID).OrderBy(s => s));
        }
    }
}
