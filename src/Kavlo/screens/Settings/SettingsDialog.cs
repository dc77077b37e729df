/*
 * Runs the settings dialog: taps go to the view model or open a nested dialog, and the rows are
 * repainted only when the view model publishes a state. Show registers the template and creates
 * the dialog, Awake takes the view model, wires the buttons and subscribes, and OnDestroy gives
 * the view model back. NestedDialog is the shared guard that keeps a second nested dialog from
 * opening while one exists.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Settings;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.About;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.Styles;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.UI.Settings
{
    /// <summary>
    /// Eco mode, music, sounds, vibration, the game mode, styles, rules, about and the support
    /// mail. It opens one nested dialog at a time; the rules' tutorial request closes it with
    /// <see cref="DialogResult.RequestTutorial"/>.
    /// </summary>
    [DialogPrefab(Path)]
    public partial class SettingsDialog : FramedDialog
    {
        /// <summary>
        /// The key for both the DialogPrefab attribute and EnsureRegistered, so the two have to
        /// keep using the same constant.
        /// </summary>
        public const string Path = "Dialogs/SettingsDialog";

        public enum DialogResult { None = 0, RequestTutorial = 1 }

        /// <summary>The game modes in the order the choice lists them.</summary>
        public static readonly (StringID text, GameModeVariant mode)[] GameModes =
        {
            (StringID.Online, GameModeVariant.Multiplayer),
            (StringID.Offline, GameModeVariant.Singleplayer),
            (StringID.OnlineOffline, GameModeVariant.MultiplayerSingleplayer),
        };

        /// <summary>
        /// BuildTemplate fills these control fields. The code below still tests them with Alive or
        /// ?. before use, so a layout that lacks a row leaves that row out instead of failing.
        /// </summary>
        public Button BtnClose, BtnAbout;
        public SectionHeaderView SHTitle;
        public SettingsCheckBoxItemView BtnEcoMode, BtnMusic, BtnSounds, BtnVibration;
        public SettingsChoiceItemView BtnGameMode, BtnAppearance;
        public SettingsLinkItemView BtnContactUs, BtnRules, BtnMenuAbout;

        public ISettingsViewModel ViewModel;
        public CompositeDisposable Disposables;
        public DialogController NestedDialog;
        /// <summary>
        /// Index into GameModes, not an enum value; 2 is the combined online and offline entry and
        /// serves as the default.
        /// </summary>
        public int ActiveGameMode = 2;

        public static SettingsDialog Show()
        {
            // Has to come first, so that the template is known under Path when the dialog is
            // created.
            EnsureRegistered();
            return DialogManager.CreateDialog<SettingsDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            // The view model is held in this dialog's name; OnDestroy ends the hold with the same
            // owner.
            ViewModel = GameContext.Current.ViewModels.Get<SettingsViewModel>(this);
            Wire(BtnClose, Close);
            Wire(BtnGameMode?.SelfButton, OpenGameModeChoice);
            Wire(BtnEcoMode?.SelfButton, () => ViewModel?.ToggleEcoMode());
            Wire(BtnMusic?.SelfButton, () => ViewModel?.ToggleMusic());
            Wire(BtnSounds?.SelfButton, () => ViewModel?.ToggleSounds());
            Wire(BtnVibration?.SelfButton, () => ViewModel?.ToggleVibration());
            Wire(BtnAppearance?.SelfButton, OpenStyles);
            Wire(BtnAbout, OpenAbout);
            Wire(BtnMenuAbout?.SelfButton, OpenAbout);
            Wire(BtnRules?.SelfButton, OpenRules);
            Wire(BtnContactUs?.SelfButton, SupportMail.Open);
            ActiveGameMode = 2;
            // Subscribing comes last, after the default index is set, so a state delivered during
            // Subscribe is not overwritten by that default.
            if (ViewModel != null) Disposables = new CompositeDisposable(ViewModel.GetSettingsState().Subscribe(OnSettingsState));
        }

        protected override void OnCreate() => ViewModel?.TrackSettingOpen();

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Disposables goes by ref so that EndHold can deal with the subscription together with
            // the hold. The context may already be gone at shutdown, hence the null check.
            GameContext.Current?.ViewModels.EndHold<SettingsViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        /// <summary>
        /// Skips a missing button. Sleeping is read at each tap, not when wiring, so taps are
        /// ignored for as long as the dialog sleeps and work again afterwards.
        /// </summary>
        void Wire(Button button, Action action)
        {
            if (button.Alive()) button.OnClick.AddListener(() => { if (!Sleeping) action(); });
        }

        /// <summary>
        /// Linear search for the mode's place in GameModes, for example Singleplayer gives 1. A
        /// mode that is not listed gives 2, which keeps the result a valid index for
        /// OnSettingsState.
        /// </summary>
        public static int PositionOf(GameModeVariant mode)
        {
            for (int i = 0; i < GameModes.Length; i++) if (GameModes[i].mode == mode) return i;
            return 2;
        }

        /// <summary>
        /// Copies a published state into the rows; a null state leaves them as they are.
        /// ActiveGameMode is updated first because the value text and the choice dialog's
        /// preselected entry both come from it.
        /// </summary>
        void OnSettingsState(SettingsState state)
        {
            if (state == null) return;
            ActiveGameMode = PositionOf(state.GameMode);
            if (BtnEcoMode.Alive()) BtnEcoMode.SetSelected(state.EcoModeEnabled);
            if (BtnMusic.Alive()) BtnMusic.SetSelected(state.MusicEnabled);
            if (BtnSounds.Alive()) BtnSounds.SetSelected(state.SoundsEnabled);
            if (BtnVibration.Alive()) BtnVibration.SetSelected(state.VibrationEnabled);
            if (BtnGameMode.Alive()) BtnGameMode.SetValue(LocalizationUtils.ToText(GameModes[ActiveGameMode].text));
        }

        /// <summary>True while a dialog this one opened still exists.</summary>
        public bool HasNestedDialog => NestedDialog.Alive();

        /// <summary>
        /// Does nothing while another nested dialog lives or when open returns null. The callback
        /// runs when the dialog starts to dismiss, and it is the callback's job to clear
        /// NestedDialog through ForgetNested if this dialog stays open.
        /// </summary>
        void OpenNested(Func<DialogController> open, Action<DialogController> onStartClose)
        {
            if (HasNestedDialog) return;
            var dialog = open();
            if (dialog == null) return;
            NestedDialog = dialog;
            dialog.SetOnStartDismissAction(d => onStartClose(d));
        }

        /// <summary>
        /// Clears the field only for the dialog it still refers to, so a late callback from an
        /// older dialog cannot drop a newer one.
        /// </summary>
        void ForgetNested(DialogController d)
        {
            if (NestedDialog == d) NestedDialog = null;
        }

        public void OpenAbout() => OpenNested(AboutDialog.Show, ForgetNested);

        public void OpenStyles() => OpenNested(StylesDialog.Show, ForgetNested);

        public void OpenRules() => OpenNested(GameRulesDialog.Show, d =>
        {
            var r = d.GetResult(GameRulesDialog.DialogResult.None);
            if (r == GameRulesDialog.DialogResult.None)
            {
                ForgetNested(d);
                return;
            }
            // Any result but None asks for the tutorial. Result is set before Close so that it is
            // in place when the closing begins.
            Result = DialogResult.RequestTutorial;
            Close();
        });

        public void OpenGameModeChoice()
        {
            var items = GameModes.Select(m => LocalizationUtils.ToText(m.text)).ToList();
            OpenNested(() => ChoiceDialog.Show(LocalizationUtils.ToText(StringID.GameMode), items, ActiveGameMode), d =>
            {
                int r = d.GetResult(2);
                ForgetNested(d);
                // The numbers follow the order of GameModes, from which the item list is built: 0
                // is Multiplayer, 1 is Singleplayer and the rest is the combined mode. Reordering
                // that array means changing this line too.
                var mode = r == 0 ? GameModeVariant.Multiplayer : r == 1 ? GameModeVariant.Singleplayer : GameModeVariant.MultiplayerSingleplayer;
                ViewModel?.SetGameMode(mode);
            });
        }

        /// <summary>
        /// The check makes repeated calls harmless, so Show and the start-up registration can both
        /// call it.
        /// </summary>
        public static void EnsureRegistered()
        {
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }
    }
}
