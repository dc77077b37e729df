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
            GameDialogKit.Label(row, "Label", DialogText.Of(StringID.Mute, "Mute"), 44, b.Palette.Title, new Vector2(0f, 0.5f), new Vector2(400, 100), new Vector2(40, 0), TextAnchor.MiddleLeft, bold: true);
            var check = new Node("Check", row);
            // Placed by their edges (the pivot is the anchor): the label from the pill's left end, the box as far in from its right.
            check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(72, 72), new Vector2(-34, 0));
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
