using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;
using Vesk.UI.View;

namespace Kavlo.UI.Game
{
    /// <summary>Texts of the game's dialogs: the localised text, else an English stand-in.</summary>
    static class DialogText
    {
        public static string Of(StringID id, string fallback)
        {
            var t = LocalizationUtils.ToText(id);
            return string.IsNullOrEmpty(t) ? fallback : t;
        }
    }

    /// <summary>The pause menu: main menu, restart, settings, styles, rules; an advertisement slot while open.</summary>
    [DialogPrefab("Dialogs/PauseGameDialog")]
    public class PauseGameDialog : AbstractDialog
    {
        public enum DialogResult { None = 0, MainMenu = 1, RestartGame = 2, Settings = 3, Styles = 4, Rules = 5 }

        public Button BtnMainMenu, BtnRestart, BtnSettings, BtnStyles, BtnRules, BtnClose;
        public MrecView Mrec;
        [NonSerialized] IGameViewModel _viewModel;

        public static PauseGameDialog Show() => DialogManager.CreateDialog<PauseGameDialog>();

        protected override void Awake()
        {
            _viewModel = GameContext.Current?.GameViewModels.Get(this);
            _viewModel?.LogPauseMenuOpen();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (_viewModel != null) GameContext.Current?.GameViewModels.Release(this);
        }

        protected override void OnCreate()
        {
            Wire(BtnMainMenu, DialogResult.MainMenu);
            Wire(BtnRestart, DialogResult.RestartGame);
            Wire(BtnSettings, DialogResult.Settings);
            Wire(BtnStyles, DialogResult.Styles);
            Wire(BtnRules, DialogResult.Rules);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        void Wire(Button b, DialogResult r)
        {
            if (b.Alive()) b.OnClick.AddListener(() => { if (Sleeping) return; Result = r; Close(); });
        }

        protected override void OnDialogEnter() { if (Mrec.Alive()) Mrec.DisplayAd(AdPlacements.MrecPauseMenu); }
        protected override void OnDialogExit() { if (Mrec.Alive()) Mrec.HideAd(); }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<PauseGameDialog>("PauseGameDialog", DialogText.Of(StringID.AppName, "Kavlo"), new Vector2(900, 1500));
            var d = b.Parts.Root.GetComponent<PauseGameDialog>();
            d.Mrec = GameDialogKit.MrecSlot(b, b.Body, new Vector2(0, 240));
            var size = new Vector2(720, 120);
            float y = -90;
            d.BtnMainMenu = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.MainMenu, "Main menu"), size, new Vector2(0, y), true);
            d.BtnRestart = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.NewGame, "New game"), size, new Vector2(0, y -= 140), false);
            d.BtnSettings = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Settings, "Settings"), size, new Vector2(0, y -= 140), false);
            d.BtnStyles = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Styles, "Styles"), size, new Vector2(0, y -= 140), false);
            d.BtnRules = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Rules, "Rules"), size, new Vector2(0, y -= 140), false);
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
