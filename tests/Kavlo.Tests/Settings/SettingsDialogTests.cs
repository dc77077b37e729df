/*
 * Drives the settings dialog by taps and checks what each row shows, stores or opens. The
 * constructor boots the game through SettingsTestKit and redirects opened addresses into a list,
 * then each test shows the dialog and waits out its entry animation before touching it. Results
 * are read from three places: the dialog's own rows, the game's environment and settings, and the
 * dialogs that are live in the host. xUnit builds a new instance for each test case, so the host
 * and the address list start fresh, and Dispose ends the host.
 */
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.GameSettings;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI;
using Kavlo.UI.About;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Settings;
using Kavlo.UI.Styles;
using Vesk.Localizations;

namespace Kavlo.Tests.Settings
{
    /// <summary>The settings dialog driven by taps over the booted game.</summary>
    public class SettingsDialogTests : IDisposable
    {
        readonly TestHost _host = new TestHost();
        /// <summary>
        /// Receives the addresses passed to Application.UrlSink, so the mail test can read the
        /// composed message as plain text.
        /// </summary>
        readonly List<string> _urls = new List<string>();

        public SettingsDialogTests()
        {
            SettingsTestKit.Boot(_host);
            Application.UrlSink = _urls.Add;
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Show runs first as the argument, then Opened rejects null and steps past the entry
        /// animation, so the caller may tap at once.
        /// </summary>
        SettingsDialog Open() => SettingsTestKit.Opened(_host, SettingsDialog.Show());

        /// <summary>
        /// A refused tap fails here with the node's name instead of as a puzzling state later. The
        /// step afterwards lets the game react before the caller asserts.
        /// </summary>
        void Tap(Node node)
        {
            Assert.True(_host.Tap(node), "could not tap " + node.Name);
            _host.Step();
        }

        [Fact]
        public void The_music_row_follows_the_stored_choice()
        {
            var env = Kavlo.Testing.TestGame.App.Environment;
            // Starts from a known "on" state, so the first tap must switch music off whatever was
            // stored before.
            env.SetMusicMode(true);
            var d = Open();
            Assert.True(d.BtnMusic.IsSelected);
            Tap(d.BtnMusic.Node);
            Assert.Equal(MusicMode.Disabled, env.GetActiveMusicMode());
            Assert.Equal(MusicMode.Disabled, Kavlo.Testing.TestGame.App.AudioManager.PreferredMusicMode);
            Assert.False(d.BtnMusic.IsSelected);
            // The row's flag and the drawn check mark are separate things, so both are checked.
            Assert.False(d.BtnMusic.CheckBox.IndicatorSelected.Node.ActiveSelf);
            Tap(d.BtnMusic.Node);
            Assert.True(d.BtnMusic.IsSelected);

            // Vibration is not preset, so the test reads the current state and expects its
            // inverse.
            bool vibration = d.BtnVibration.IsSelected;
            Tap(d.BtnVibration.Node);
            Assert.Equal(!vibration, d.BtnVibration.IsSelected);
        }

        /// <summary>
        /// Positions in the choice are 0 for Online, 1 for Offline and 2 for OnlineOffline; a pick
        /// of -1 means closing without choosing. The first row stores OnlineOffline, finds position
        /// 2 preselected, taps button 1 and ends with Offline.
        /// </summary>
        [Theory]
        [InlineData(GameMode.OnlineOffline, 2, 1, GameMode.Offline, StringID.Offline)]
        [InlineData(GameMode.Offline, 1, 0, GameMode.Online, StringID.Online)]
        [InlineData(GameMode.Online, 0, 2, GameMode.OnlineOffline, StringID.OnlineOffline)]
        [InlineData(GameMode.OnlineOffline, 2, -1, GameMode.OnlineOffline, StringID.OnlineOffline)]
        public void The_game_mode_choice_preselects_the_stored_mode_and_stores_the_pick(GameMode stored, int preselected, int pick, GameMode expected, StringID text)
        {
            var settings = Kavlo.Testing.TestGame.App.GameSettings;
            settings.ActiveGameMode = stored;
            var d = Open();
            Assert.Equal(preselected, d.ActiveGameMode);
            Tap(d.BtnGameMode.Node);
            var choice = Assert.Single(SettingsTestKit.Live<ChoiceDialog>(_host));
            // The choice has an entry animation of its own, so it gets the same 0.6 seconds that
            // Opened gives.
            _host.StepSeconds(0.6f);
            Assert.Equal(preselected, choice.SelectedPosition);
            // A second tap while the choice is open opens nothing more.
            d.OpenGameModeChoice();
            _host.Step();
            Assert.Single(SettingsTestKit.Live<ChoiceDialog>(_host));
            if (pick >= 0) Tap(choice.Buttons[pick].Node);
            // Closing without a change stores the preselected mode again.
            PlayerPrefs.DeleteKey(TavlorinGameSettings.PrefsKeys.GameModePreferredMode);
            Tap(choice.BtnClose.Node);
            SettingsTestKit.Closed(_host, choice);
            Assert.Equal(expected, settings.PreferredGameMode);
            Assert.Equal(LocalizationUtils.ToText(text), d.BtnGameMode.TVValue.Value);
            // Closing the choice must also clear the dialog's reference to it, not just remove it
            // from the screen.
            Assert.Null(d.NestedDialog);
        }

        [Fact]
        public void One_nested_dialog_at_a_time()
        {
            var d = Open();
            Tap(d.BtnRules.Node);
            var rules = Assert.Single(SettingsTestKit.Live<GameRulesDialog>(_host));
            // The rules cover the row: a second press reaches the dialog's handler directly.
            d.OpenRules();
            d.OpenAbout();
            d.OpenStyles();
            // One step gives a wrongly opened dialog the chance to appear before the counts are
            // taken.
            _host.Step();
            Assert.Single(SettingsTestKit.Live<GameRulesDialog>(_host));
            Assert.Empty(SettingsTestKit.Live<AboutDialog>(_host));
            Assert.Empty(SettingsTestKit.Live<StylesDialog>(_host));
            rules.Close();
            SettingsTestKit.Closed(_host, rules);
            // Settings has to be awake again once the rules are gone, as its next row is about to
            // be tapped.
            Assert.False(d.Sleeping);
            Tap(d.BtnMenuAbout.Node);
            var about = Assert.Single(SettingsTestKit.Live<AboutDialog>(_host));
            about.Close();
            SettingsTestKit.Closed(_host, about);
            Tap(d.BtnAppearance.Node);
            Assert.Single(SettingsTestKit.Live<StylesDialog>(_host));
        }

        [Fact]
        public void The_rules_tutorial_request_closes_settings_with_request_tutorial()
        {
            var d = Open();
            Tap(d.BtnRules.Node);
            var rules = Assert.Single(SettingsTestKit.Live<GameRulesDialog>(_host));
            _host.StepSeconds(0.6f);
            Tap(rules.BtnTutorial.Node);
            // The wait is for settings, not for the rules dialog that was tapped: the request has
            // to travel up and close the parent too.
            SettingsTestKit.Closed(_host, d);
            Assert.Equal(SettingsDialog.DialogResult.RequestTutorial, d.Result);
            // The navigator sees the outcome as a number: 1 for a tutorial request, against the 0
            // that the next test reads from untouched settings.
            Assert.Equal(1, Navigator.ResultOf(d));
        }

        [Fact]
        public void The_menus_open_settings_and_styles_by_path()
        {
            var settings = Navigator.Current.ShowSettings();
            Assert.IsType<SettingsDialog>(settings);
            var styles = Navigator.Current.ShowStyles();
            Assert.IsType<StylesDialog>(styles);
            _host.Frames(3);
            Assert.Equal(0, Navigator.ResultOf(settings));
        }

        [Fact]
        public void The_support_mail_escapes_line_breaks_only()
        {
            var d = Open();
            Tap(d.BtnContactUs.Node);
            var url = Assert.Single(_urls);
            Assert.StartsWith("mailto:" + Config.Immutable.EmailReceiver + "?subject=Contact us&body=", url);
            // The marker "&body=" is six characters long, so adding 6 starts the body right after
            // it.
            var body = url.Substring(url.IndexOf("&body=", StringComparison.Ordinal) + 6);
            Assert.DoesNotContain("\n", body);
            // The spaces around the four escaped breaks stay plain, as does the one in the
            // subject: line breaks are escaped, spaces are not.
            Assert.StartsWith(LocalizationUtils.ToText(StringID.PleaseEnterYourMessageHere) + " %0a%0a%0a%0a " + SupportMail.Marker + "%0a%0a__APP INFO__%0a[version] " + Application.Version, body);
            Assert.Contains("%0a%0a__SYSTEM INFO__%0a[device model] ", body);
            Assert.Contains("%0a%0a__Screen__%0a[current resolution] ", body);

            // The about dialog composes the same message; a line break inside a value is escaped too.
            Assert.Equal("mailto:a@b?subject=Contact us&body=x %0a%0ay%0az", SupportMail.Url("a@b", "x \n\ny\nz"));
            var about = SettingsTestKit.Opened(_host, AboutDialog.Show());
            Tap(about.BtnContactUs.Node);
            // The list still holds the address from the settings dialog, so the about dialog's
            // message is the second entry, at index 1.
            Assert.Equal(2, _urls.Count);
            Assert.StartsWith("mailto:", _urls[1]);
        }
    }
}
