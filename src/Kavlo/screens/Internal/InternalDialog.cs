/*
 * Builds and runs a menu of test switches. Create is the way in: it checks developer mode,
 * registers BuildTemplate under Path and asks DialogManager for the dialog. OnCreate then binds
 * the buttons the template assigned and fills in the repositories. A switch press writes to
 * InternalConfig and redraws the label from there, so the dialog keeps no copy of the switches.
 * LauncherViewModel reads the two ad switches during start-up. The balance subscription lasts from
 * OnCreate to OnDestroy.
 */
using Kavlo.UI;
using System.Collections;
using System.Numerics;
using System.Text;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.Internal
{
    /// <summary>
    /// The testers' menu: ad logging and test mode, networks, two display-only switches, +100 coins
    /// and completing all but the last level of each postcard. Switches apply at the next start.
    /// </summary>
    [DialogPrefab(Path)]
    public class InternalDialog : FramedDialog
    {
        public const string Path = "Dialogs/Internal/InternalDialog";
        public const int CoinsPerTap = 100;
        public const string EventLanguage = "EN";

        public Button BtnClose, BtnClear, BtnAdsDetails, BtnAdLogging, BtnAdTesting, BtnAddCoints,
            BtnTournamentModeEnabled, BtnFastGameModeEnabled, BtnCompletePostcardsLevels;
        public Text DebugLabel;
        public AdsSettingsDetails AdsSettings;
        /// <summary>
        /// A mirror of the stored balance, kept current by the subscription made in OnCreate;
        /// BtnAddCoints adds to it.
        /// </summary>
        public int UserBalance;
        public IDataRepository DataRepository;
        public ILiveOpsDataRepository LODataRepository;

        IDisposable _balance;

        /// <summary>Opens the menu, in developer mode only.</summary>
        public static InternalDialog Create()
        {
            // Callers must expect null here, as no dialog is made outside developer mode.
            if (!DeveloperMode.Enabled)
            {
                Log.Warning("InternalDialog: developer mode is off");
                return null;
            }
            // The template has to be registered before the dialog is created, because the
            // DialogPrefab attribute refers to it by Path.
            EnsureRegistered();
            return DialogManager.CreateDialog<InternalDialog>();
        }

        protected override void OnCreate()
        {
            RefreshLabel();
            Bind(BtnAdsDetails, () => { if (AdsSettings.Alive()) AdsSettings.Node.SetActive(!AdsSettings.Node.ActiveSelf); });
            // With the network panel open, the first press only hides the panel and the second
            // closes the dialog.
            Bind(BtnClose, () =>
            {
                if (AdsSettings.Alive() && AdsSettings.Node.ActiveSelf) AdsSettings.Node.SetActive(false);
                else Close();
            });
            // Null means "not set": at the next start ApplyInternalSwitches then leaves the ad
            // manager's own logging and test mode alone. Excluded networks are kept; the panel's
            // own Clear handles those.
            Bind(BtnClear, () =>
            {
                InternalConfig.AdLoggingEnabled = null;
                InternalConfig.AdTestingEnabled = null;
                InternalConfig.TournamentModeEnabled = null;
                InternalConfig.FastGameModeEnabled = null;
                RefreshLabel();
            });
            // An unset switch goes to true, then false, then true again. It never returns to unset
            // by this button, and a stored false is still passed to the ad manager at start-up.
            Bind(BtnAdLogging, () => { InternalConfig.AdLoggingEnabled = Flip(InternalConfig.AdLoggingEnabled); RefreshLabel(); });
            Bind(BtnAdTesting, () => { InternalConfig.AdTestingEnabled = Flip(InternalConfig.AdTestingEnabled); RefreshLabel(); });
            Bind(BtnTournamentModeEnabled, () => { InternalConfig.TournamentModeEnabled = Flip(InternalConfig.TournamentModeEnabled); RefreshLabel(); });
            Bind(BtnFastGameModeEnabled, () => { InternalConfig.FastGameModeEnabled = Flip(InternalConfig.FastGameModeEnabled); RefreshLabel(); });
            // The repository is read at the press, so it does not matter that it is assigned
            // further down. From a balance of 250 a tap stores 350; once the subscription has
            // reported that, the next tap stores 450.
            Bind(BtnAddCoints, () => DataRepository?.SetUserBalance(UserBalance + CoinsPerTap));
            Bind(BtnCompletePostcardsLevels, () => StartTask(CompleteLevels()));

            var context = GameContext.Current;
            // A repository assigned before OnCreate is kept; only an empty field is filled from
            // the context.
            DataRepository ??= context?.DataRepository;
            LODataRepository ??= context?.LiveOpsData;
            if (DataRepository != null)
            {
                UserBalance = DataRepository.GetUserBalance();
                // Without this, UserBalance would stay at the value read on opening, and a second
                // tap would store the same sum as the first.
                _balance = DataRepository.GetUserBalanceState().Subscribe(b => UserBalance = b);
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Ends the subscription, so the repository's balance state no longer calls into a
            // destroyed dialog. It is null when there was no repository.
            _balance?.Dispose();
            _balance = null;
        }

        void Bind(Button button, Action action)
        {
            // Sleeping is checked at each press, not when binding, so presses are ignored for as
            // long as the dialog sleeps. A button missing from the template is skipped.
            if (button.Alive()) button.OnClick.AddListener(() => { if (!Sleeping) action(); });
        }

        /// <summary>The opposite of the current value, unset counting as false.</summary>
        public static bool Flip(bool? value) => !(value ?? false);

        public static string LabelText()
        {
            var sb = new StringBuilder();
            // Three outcomes are kept apart: an unset logging switch reads "ads logging enabled
            // none", a stored false reads "ads logging enabled False".
            void Line(string name, bool? v) => sb.Append(name).Append(v == null ? "none" : v.Value ? "True" : "False").Append('\n');
            Line("ads logging enabled ", InternalConfig.AdLoggingEnabled);
            Line("ads testing enabled ", InternalConfig.AdTestingEnabled);
            Line("tournament mode enabled ", InternalConfig.TournamentModeEnabled);
            Line("fast game mode enabled ", InternalConfig.FastGameModeEnabled);
            sb.Append("Please restart app\n");
            return sb.ToString();
        }

        public void RefreshLabel()
        {
            if (DebugLabel.Alive()) DebugLabel.Value = LabelText();
        }

        IEnumerator CompleteLevels()
        {
            if (LODataRepository == null || DataRepository == null) yield break;
            bool answered = false;
            LiveEventModel model = null;
            // The answer comes through the callback, so a separate flag marks its arrival: a null
            // model is also an answer and must end the wait.
            StartTask(LODataRepository.GetLiveEvent(Config.Immutable.LiveEventID, EventLanguage, m => { model = m; answered = true; }));
            while (!answered) yield return null;
            if (model == null)
            {
                Log.Warning("InternalDialog: no live event to complete");
                yield break;
            }
            // Only the level ids are used from the mapped data, so null is passed in place of the
            // saved progress.
            var data = ModelDataMapper.MapLiveEventModelToData(model, Config.Application.LiveEventBaseRewardValue, null);
            foreach (var postcard in data?.Postcards ?? new List<Quillbrook.LiveOps.Presentation.Model.LiveEventPostcardData>())
            {
                var levels = postcard?.Levels;
                if (levels == null) continue;
                // Stopping one short leaves the last level open: of 5 levels, indices 0 to 3 are
                // saved. A postcard with one level or none saves nothing.
                for (int i = 0; i < levels.Count - 1; i++)
                    StartTask(DataRepository.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = levels[i].ID, Progress = 1 }));
            }
            // The saves are started but not waited for, so this line says they were begun. It is
            // added to the label and disappears at the next RefreshLabel.
            if (DebugLabel.Alive()) DebugLabel.Value += "\nComplete levels";
        }

        public static void EnsureRegistered()
        {
            // The check makes repeated calls harmless: the template is registered under Path only
            // the first time.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(940, 1600);
            var f = CoinDialogKit.Frame<InternalDialog>("InternalDialog", size, "INTERNAL");
            var d = f.Root.GetComponent<InternalDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Half of 1600 is 800, so the label sits at y = 470 and the first row of buttons at y
            // = 240.
            float top = size.Y / 2;

            d.DebugLabel = Label(f.Body, "DebugLabel", new Vector2(800, 300), "", 32, p.Message, new Vector2(0, top - 330), TextAnchor.UpperLeft);
            d.DebugLabel.HorizontalOverflow = HorizontalWrapMode.Wrap;

            // The order matters: the assignments after the loop pick buttons by index, so a name
            // inserted in the middle shifts every button behind it to the wrong field.
            var names = new[] { "Ads logging", "Ads testing", "Tournament mode", "Fast game mode", "Clear switches", "Ad networks", "+100 coins", "Complete levels" };
            var buttons = new Button[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                // Two columns, filled row by row: index 7 is column 1, row 3, at x = 200 and y =
                // 240 - 3 * 136 = -168.
                int col = i % 2, row = i / 2;
                buttons[i] = Pill(f.Body, "Btn" + i, names[i], new Vector2(380, 110), new Vector2(col == 0 ? -200 : 200, top - 560 - row * 136), p);
            }
            d.BtnAdLogging = buttons[0];
            d.BtnAdTesting = buttons[1];
            d.BtnTournamentModeEnabled = buttons[2];
            d.BtnFastGameModeEnabled = buttons[3];
            d.BtnClear = buttons[4];
            d.BtnAdsDetails = buttons[5];
            d.BtnAddCoints = buttons[6];
            d.BtnCompletePostcardsLevels = buttons[7];

            // The network panel covers the switches while it is shown.
            var panel = Rect(f.Body, "AdsSettings", new Vector2(880, 1380), null, new Vector2(0, -60));
            Image(panel, Shape("card-rounded"), p.Panel, sliced: true, raycast: true);
            var ads = d.AdsSettings = panel.AddComponent<AdsSettingsDetails>();
            ads.BtnClearAll = Pill(panel, "BtnClearAll", "Clear all", new Vector2(400, 100), new Vector2(-210, 620), p);
            ads.BtnDisableAll = Pill(panel, "BtnDisableAll", "Disable all", new Vector2(400, 100), new Vector2(210, 620), p);
            ads.BtnPlayInter = Pill(panel, "BtnPlayInter", "Play interstitial", new Vector2(400, 100), new Vector2(-210, -620), p);
            ads.BtnPlayRewarded = Pill(panel, "BtnPlayRewarded", "Play rewarded", new Vector2(400, 100), new Vector2(210, -620), p);
            // Height 0 is enough, as the container only serves as the origin of the grid: it hangs
            // from the panel's top edge and AdsSettingsDetails.Place puts rows at falling y
            // values.
            ads.ButtonsContainer = Rect(panel, "ButtonsContainer", new Vector2(780, 0), new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(0.5f, 1f));

            var refNode = Rect(panel, "AdButtonReference", new Vector2(250, 72), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
            var adButton = refNode.AddComponent<AdsButton>();
            adButton.Background = Image(refNode, Shape("row"), AdsButton.EnabledColor, sliced: true, raycast: true);
            adButton.SelfButton = Button(refNode);
            adButton.SelfButton.TargetGraphic = adButton.Background;
            adButton.NetworkName = Label(Fill(refNode, "Name"), "", 26, Color.White, bold: true);
            // The reference button is only a source for copies and stays hidden; Rebuild switches
            // each copy on.
            refNode.SetActive(false);
            ads.AdButtonReference = adButton;
            panel.SetActive(false);
            return f.Root;
        }

        /// <summary>
        /// Makes one labelled button; the image is both its background and its target graphic, so
        /// it has to exist before the button is given it.
        /// </summary>
        static Button Pill(Node parent, string name, string text, Vector2 size, Vector2 position, DialogSkin.Palette p)
        {
            var node = Rect(parent, name, size, null, position);
            var image = Image(node, DialogArt.Pill, p.Primary, sliced: true, raycast: true);
            var button = Button(node);
            button.TargetGraphic = image;
            Label(Fill(node, "Label"), text, 34, p.OnPrimary, bold: true);
            return button;
        }
    }
}
