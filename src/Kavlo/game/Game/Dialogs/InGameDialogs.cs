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

    /// <summary>Yes or no: leave the game for the main menu.</summary>
    [DialogPrefab("Dialogs/QuitGameDialog")]
    public class QuitGameDialog : YesNoGameDialog
    {
        public static QuitGameDialog Show() => DialogManager.CreateDialog<QuitGameDialog>();
        protected override string Placement => AdPlacements.MrecQuitGame;

        internal static Node BuildTemplate() => Build<QuitGameDialog>("QuitGameDialog",
            DialogText.Of(StringID.QuitGame, "Quit game"), DialogText.Of(StringID.AskQuitGame, "Do you really want to quit the game?"));
    }

    /// <summary>Yes or no: start the game again.</summary>
    [DialogPrefab("Dialogs/RestartGameDialog")]
    public class RestartGameDialog : YesNoGameDialog
    {
        public static RestartGameDialog Show() => DialogManager.CreateDialog<RestartGameDialog>();
        protected override string Placement => AdPlacements.MrecRestartGame;

        internal static Node BuildTemplate() => Build<RestartGameDialog>("RestartGameDialog",
            DialogText.Of(StringID.NewGame, "New game"), DialogText.Of(StringID.AskRestartGame, "Do you really want to restart the game?"));
    }

    /// <summary>The shared shape of the quit and restart confirmations.</summary>
    public abstract class YesNoGameDialog : AbstractDialog
    {
        public enum DialogResult { None = 0, Yes = 1, No = 2 }

        public Button BtnYes, BtnNo, BtnClose;
        public MrecView Mrec;

        protected abstract string Placement { get; }

        protected override void OnCreate()
        {
            if (BtnYes.Alive()) BtnYes.OnClick.AddListener(() => Answer(DialogResult.Yes));
            if (BtnNo.Alive()) BtnNo.OnClick.AddListener(() => Answer(DialogResult.No));
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        void Answer(DialogResult r)
        {
            if (Sleeping) return;
            Result = r;
            Close();
        }

        protected override void OnDialogEnter() { if (Mrec.Alive()) Mrec.DisplayAd(Placement); }
        protected override void OnDialogExit() { if (Mrec.Alive()) Mrec.HideAd(); }

        protected static Node Build<T>(string name, string title, string question) where T : YesNoGameDialog, new()
        {
            var b = GameDialogKit.Build<T>(name, title, new Vector2(900, 1180));
            var d = b.Parts.Root.GetComponent<T>();
            // The question stays clear of the medium rectangle below it: wrapped, and smaller when long.
            var q = GameDialogKit.Label(b.Body, "Question", question, 44, b.Palette.Message, new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -250));
            q.HorizontalOverflow = HorizontalWrapMode.Wrap;
            q.ResizeTextForBestFit = true; q.ResizeTextMinSize = 30; q.ResizeTextMaxSize = 44;
            d.Mrec = GameDialogKit.MrecSlot(b, b.Body, new Vector2(0, -40));
            var size = new Vector2(340, 124);
            d.BtnNo = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.No, "No"), size, new Vector2(-190, 120), false, new Vector2(0.5f, 0f));
            d.BtnYes = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Yes, "Yes"), size, new Vector2(190, 120), true, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }

    /// <summary>The rules of the game, with a way into the tutorial.</summary>
    [DialogPrefab("Dialogs/GameRulesDialog")]
    public class GameRulesDialog : AbstractDialog
    {
        public enum DialogResult { None = 0, RequestTutorial = 1 }

        public Button BtnTutorial, BtnClose;

        public static GameRulesDialog Show() => DialogManager.CreateDialog<GameRulesDialog>();

        protected override void OnCreate()
        {
            if (BtnTutorial.Alive()) BtnTutorial.OnClick.AddListener(() => { if (Sleeping) return; Result = DialogResult.RequestTutorial; Close(); });
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<GameRulesDialog>("GameRulesDialog", DialogText.Of(StringID.Rules, "Rules"), new Vector2(960, 1640), badge: false);
            var d = b.Parts.Root.GetComponent<GameRulesDialog>();
            var ids = new[] { StringID.Rules1, StringID.Rules2, StringID.Rules3, StringID.Rules4, StringID.Rules5, StringID.Rules6, StringID.Rules7, StringID.Rules8,
                StringID.Rules9, StringID.Rules10, StringID.Rules11, StringID.Rules12, StringID.Rules13, StringID.Rules14 };
            var text = string.Join("\n", ids.Select(id => LocalizationUtils.ToText(id)).Where(s => !string.IsNullOrEmpty(s)));
            var body = new Node("RulesText", b.Body);
            body.RectTransform.Stretch(70, 230, 70, 190);
            var t = body.AddComponent<Text>();
            t.Value = text; t.FontSize = 34; t.LineSpacing = 1.15f; t.Color = b.Palette.Message;
            t.Alignment = TextAnchor.UpperLeft; t.RaycastTarget = false;
            t.ResizeTextForBestFit = true; t.ResizeTextMinSize = 22; t.ResizeTextMaxSize = 34;
            d.BtnTutorial = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.StartTutorial, "Start tutorial"), new Vector2(640, 124), new Vector2(0, 120), true, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }

    /// <summary>A player's card: avatar, flag, name and mood; on the opponent's card, the chat mute switch.</summary>
    [DialogPrefab("Dialogs/PlayerCardDialog")]
    public class PlayerCardDialog : AbstractDialog
    {
        public const string ArgsMainPlayerView = "args-main-player-view";

        public AvatarView Avatar;
        public CountryView Country;
        public Text Header;
        public EmojiStateView Mood;
        public Button BtnClose;
        public Node MuteRow;
        public Button BtnMute;
        public CheckBoxView MuteCheck;
        [NonSerialized] IGameViewModel _viewModel;
        [NonSerialized] CompositeDisposable _disposables;

        public static PlayerCardDialog Show(bool mainPlayerView) =>
            DialogManager.CreateDialog<PlayerCardDialog>(args => args.Set(ArgsMainPlayerView, mainPlayerView));

        public bool IsMainPlayerView => GetArgs().Get(ArgsMainPlayerView, false);

        protected override void Awake() => _viewModel = GameContext.Current?.GameViewModels.Get(this);

        protected override void OnDestroy()
        {
            base.OnDestroy();
            _disposables?.Dispose();
            if (_viewModel != null) GameContext.Current?.GameViewModels.Release(this);
        }

        protected override void OnCreate()
        {
            bool main = IsMainPlayerView;
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (MuteRow.Alive()) MuteRow.SetActive(!main);
            if (BtnMute.Alive()) BtnMute.OnClick.AddListener(() => _viewModel?.ToggleOpponentMuteStatus());
            if (_viewModel == null) return;
            var profile = main ? _viewModel.GetMainPlayerProfileState() : _viewModel.GetOpponentPlayerProfileState();
            var mood = main ? _viewModel.GetMainPlayerReactionState() : _viewModel.GetOpponentPlayerReactionState();
            _disposables = new CompositeDisposable(
                profile.Subscribe(OnProfile),
                mood.Subscribe(e => { if (e != null && Mood.Alive()) Mood.SetEmoji(e); }),
                _viewModel.GetOpponentMuteState().Subscribe(s => { if (MuteCheck.Alive()) MuteCheck.SetSelected(s == BooleanState.True); }));
        }

        void OnProfile(UserProfile p)
        {
            if (p == null) return;
            if (Avatar.Alive()) Avatar.SetAvatarPath(p.AvatarUrl);
            if (Country.Alive()) Country.SetCountry(p.Country);
            if (Header.Alive()) Header.Value = p.UserName ?? "";
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<PlayerCardDialog>("PlayerCardDialog", " ", new Vector2(860, 980), badge: false);
            var d = b.Parts.Root.GetComponent<PlayerCardDialog>();
            d.Header = b.Parts.Title;
            d.Avatar = WidgetTemplates.BuildAvatar(b.Body, 260);
            d.Avatar.RectTransform.AnchoredPosition = new Vector2(0, 130);
            d.Country = WidgetTemplates.BuildCountry(b.Body, new Vector2(96, 68));
            d.Country.RectTransform.AnchoredPosition = new Vector2(100, 30);
            var moodNode = new Node("Mood", b.Body);
            moodNode.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(-120, 30));
            d.Mood = moodNode.AddComponent<EmojiStateView>();
            d.Mood.Target = WidgetTemplates.BuildEmoji(moodNode, 120);
            var row = d.MuteRow = new Node("MuteRow", b.Body);
            row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(640, 120), new Vector2(0, 130));
            var rowBg = row.AddComponent<Image>();
            rowBg.Sprite = DialogArt.Pill; rowBg.Type = ImageType.Sliced; rowBg.Color = b.Palette.Border.WithAlpha(0.45f);
            d.BtnMute = row.AddComponent<Button>();
            d.BtnMute.TargetGraphic = rowBg;
            GameDialogKit.Label(row, "Label", DialogText.Of(StringID.Mute, "Mute"), 44, b.Palette.Title, new Vector2(0f, 0.5f), new Vector2(400, 100), new Vector2(240, 0), TextAnchor.MiddleLeft, bold: true);
            var check = new Node("Check", row);
            check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(72, 72), new Vector2(-70, 0));
            var box = check.AddComponent<Image>();
            box.Sprite = UI.Templates.UIBuild.Shape("button-rounded"); box.Type = ImageType.Sliced; box.Color = b.Palette.Primary; box.RaycastTarget = false;
            d.MuteCheck = check.AddComponent<CheckBoxView>();
            d.MuteCheck.Background = box;
            var mark = new Node("Selected", check);
            mark.RectTransform.Stretch(14, 14, 14, 14);
            var mi = mark.AddComponent<Image>();
            mi.Sprite = UI.Templates.UIBuild.Shape("button-rounded"); mi.Type = ImageType.Sliced; mi.Color = b.Palette.Panel; mi.RaycastTarget = false;
            d.MuteCheck.IndicatorSelected = mi;
            mark.SetActive(false);
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
