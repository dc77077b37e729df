using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using AnimationGroup = Vesk.Animations.Generic.AnimationGroup;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// A dialog that shows what the finished game brought (its awards, its tournament standing): it holds the game
    /// view model while it lives, and its two buttons close it with the main menu or a new game as its result.
    /// </summary>
    public abstract class GameResultDialog<TResult> : AbstractDialog where TResult : struct, Enum
    {
        public Button BtnMainMenu, BtnStartNewGame;
        public PriceView PriceView;
        public AnimationGroup ExitOfScreenAnimation;
        [NonSerialized] public IGameViewModel ViewModel;
        [NonSerialized] public CompositeDisposable Disposables;

        /// <summary>The result that starts a new game; the main menu is the enum's 0.</summary>
        protected abstract TResult StartNewGame { get; }

        protected override void Awake() => ViewModel = GameContext.Current?.GameViewModels.Get(this);

        protected override void OnDestroy()
        {
            base.OnDestroy();
            Disposables?.Dispose();
            if (ViewModel != null) GameContext.Current?.GameViewModels.Release(this);
        }

        protected override void OnCreate()
        {
            BindView();
            BindViewModel();
        }

        protected virtual void BindView()
        {
            if (BtnMainMenu.Alive()) BtnMainMenu.OnClick.AddListener(() => Choose(default));
            if (BtnStartNewGame.Alive()) BtnStartNewGame.OnClick.AddListener(() => Choose(StartNewGame));
        }

        void BindViewModel()
        {
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(Subscribe(ViewModel));
        }

        /// <summary>The view model's sources this dialog shows, subscribed once it is created.</summary>
        protected abstract IDisposable[] Subscribe(IGameViewModel vm);

        public void UnbindViewModel() => Disposables?.Dispose();

        protected void Choose(TResult r)
        {
            if (Sleeping) return;
            Result = r;
            Close();
        }

        /// <summary>Back into a new game on this screen: the plain exit; anything else leaves the screen: off to the side.</summary>
        public override void PlayAnimOut(Action animEndCallback)
        {
            bool online = ViewModel != null && ViewModel.IsSupportOnlineGame();
            if (GetResult(default(TResult)).Equals(StartNewGame) && !online) { base.PlayAnimOut(animEndCallback); return; }
            if (MainInAnimator.Alive()) MainInAnimator.Stop();
            if (!ExitOfScreenAnimation.Alive() || !ExitOfScreenAnimation.IsActiveAndEnabled) { animEndCallback?.Invoke(); return; }
            ExitOfScreenAnimation.Play(this, animEndCallback);
        }

        /// <summary>The two buttons along the panel's foot and the slide away, on a template built by the dialog kit.</summary>
        protected static void BuildFoot(GameDialogKit.Built b, GameResultDialog<TResult> d)
        {
            var size = new Vector2(370, 124);
            d.BtnMainMenu = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.MainMenu, "Main menu"), size, new Vector2(-200, 120), false, new Vector2(0.5f, 0f));
            d.BtnStartNewGame = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.NewGame, "New game"), size, new Vector2(200, 120), true, new Vector2(0.5f, 0f));
            d.ExitOfScreenAnimation = SlideAway(b);
        }

        // The panel slides down out of the screen while the dim fades.
        static AnimationGroup SlideAway(GameDialogKit.Built b)
        {
            var node = new Node("ExitOfScreenAnimation", b.Parts.Root);
            var group = node.AddComponent<AnimationGroup>();
            var move = node.AddComponent<Vesk.Animations.Generic.UITweenAnimation>();
            move.Target = b.Parts.Panel.RectTransform;
            move.AnimationParams.EndPosition = new Vector2(0, -2400);
            move.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            var dim = node.AddComponent<Vesk.Animations.Generic.UIAlphaAnimator>();
            dim.Target.Add(b.Parts.Dim.GetComponent<Image>());
            dim.AnimationParams.EndColorAlpha = Color.Clear;
            dim.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            group.AnimationsList.Add(move);
            group.AnimationsList.Add(dim);
            return group;
        }
    }
}
