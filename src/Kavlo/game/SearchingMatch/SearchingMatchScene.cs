using System.Collections;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.View;
using Vesk.Animations.Generic;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>
    /// Shown while a Classic match is searched: the own player, a searching indicator in the
    /// opponent's place, the variant as the title and the game's tips. It starts the search of the
    /// shared game view model and, once the match is set up, shows the opponent and opens the game
    /// screen a second later, handing the running match over to it.
    /// </summary>
    [VeskScene(SceneName)]
    public partial class SearchingMatchScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "SearchingMatch";
        public const string ArgsGameType = "args-game-type";
        /// <summary>Seconds of real time the found opponent is shown before the game screen opens.</summary>
        public const float RevealSeconds = 1f;

        // Set in the scene (built in code).
        public SectionHeaderView Title;
        public Button BtnClose;
        public AnimationGroup CloseFadeOut;
        public AvatarView MainAvatar, OpponentAvatar;
        public Text MainName, OpponentName;
        public CountryView MainCountry, OpponentCountry;
        public Node SearchingIndicator;
        public Node AvatarLoadingIndicator;
        public AdviceView Advice;
        public AnimationGroup EnterAnimation, ExitAnimation;

        [NonSerialized] public IGameViewModel ViewModel;
        [NonSerialized] public CompositeDisposable Disposables;
        public bool IsGameReady { get; private set; }
        bool _released;

        public GameVariant RequestedGameType => GetSceneArgs().Get(ArgsGameType, GameVariant.Classic);

        /// <summary>Opens the search for the variant (animated, on the back stack); refused while another transition runs.</summary>
        public static bool OpenScene(GameVariant gameType) =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<SearchingMatchScene>(true), args => args.Set(ArgsGameType, gameType), true);

        /// <summary>The title: the variant's name in upper case, "Kavlo" for anything else.</summary>
        public static string TitleOf(GameVariant game)
        {
            string name = game switch
            {
                GameVariant.Classic => LocalizationUtils.ToText(StringID.GameClassic),
                GameVariant.Solo => LocalizationUtils.ToText(StringID.GameSolo),
                GameVariant.Triples => LocalizationUtils.ToText(StringID.GameTriples),
                _ => "Kavlo",
            };
            return (string.IsNullOrEmpty(name) ? game.ToString() : name).ToUpperInvariant();
        }

        protected override void Awake()
        {
            ViewModel = GameContext.Current?.GameViewModels.Get(this);
            BindView();
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetMainPlayerProfileState().Subscribe(OnMainProfile),
                ViewModel.OnFindMatch().Subscribe(OnFindMatch),
                ViewModel.GetGameAdviceState().Subscribe(OnAdvice));
        }

        protected override void Start()
        {
            if (ViewModel == null) return;
            ViewModel.LoadData();
            ViewModel.FindMatch(RequestedGameType);
        }

        void BindView()
        {
            if (Title.Alive()) Title.Text = TitleOf(RequestedGameType);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(OnBtnCloseClick);
            if (Advice.Alive())
            {
                if (Advice.BtnNext.Alive()) Advice.OnNextClick.AddListener(() => ViewModel?.GetNextGameAdvice());
                if (Advice.BtnPrev.Alive()) Advice.OnPrevClick.AddListener(() => ViewModel?.GetPrevGameAdvice());
            }
            if (SearchingIndicator.Alive()) SearchingIndicator.SetActive(true);
            if (AvatarLoadingIndicator.Alive()) AvatarLoadingIndicator.SetActive(true);
            if (OpponentAvatar.Alive()) OpponentAvatar.Node.SetActive(false);
            if (OpponentName.Alive()) OpponentName.Value = "";
            if (OpponentCountry.Alive()) OpponentCountry.Node.SetActive(false);
            if (MainCountry.Alive()) MainCountry.Node.SetActive(false);
        }

        void OnBtnCloseClick()
        {
            if (IsGameReady) return;
            Navigator.Current.OpenMainMenu();
        }

        void OnMainProfile(UserProfile profile)
        {
            if (profile == null) return;
            if (MainAvatar.Alive()) MainAvatar.SetAvatarPath(profile.AvatarUrl);
            if (MainName.Alive()) MainName.Value = PeerValues.Name(profile.UserName);
            ShowCountry(MainCountry, profile.Country);
        }

        /// <summary>A flag only for a country we have one for; no empty frame otherwise.</summary>
        static void ShowCountry(CountryView view, string code)
        {
            if (!view.Alive()) return;
            var known = PeerValues.Country(code);
            view.Node.SetActive(known != null);
            if (known != null) view.SetCountry(known);
        }

        void OnAdvice(GameAdvice advice)
        {
            if (advice != null && Advice.Alive()) Advice.SetAdvice(advice.Title, advice.Description);
        }

        void OnFindMatch(FindMatchResult result)
        {
            if (result == null) return;
            if (AvatarLoadingIndicator.Alive()) AvatarLoadingIndicator.SetActive(false);
            var opponent = result.Opponent;
            if (opponent != null)
            {
                if (OpponentAvatar.Alive())
                {
                    OpponentAvatar.Node.SetActive(true);
                    OpponentAvatar.SetAvatarPath(opponent.AvatarUrl);
                }
                if (OpponentName.Alive()) OpponentName.Value = PeerValues.Name(opponent.UserName);
                ShowCountry(OpponentCountry, opponent.Country);
                if (SearchingIndicator.Alive()) SearchingIndicator.SetActive(false);
            }
            if (BtnClose.Alive()) BtnClose.Interactable = false;
            if (CloseFadeOut.Alive()) CloseFadeOut.Play();
            IsGameReady = true;
            StartTask(OpenGameLater(result.Game));
        }

        IEnumerator OpenGameLater(GameVariant game)
        {
            yield return new WaitRealtime(RevealSeconds);
            GameScene.OpenScene(game, GameScene.GameSceneMode.Match, "");
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused && !IsGameReady) ViewModel?.CancelSearch();
        }

        public override void OnCollapseScene()
        {
            // Leaving the search without a match lets the view model (its search and room) go now;
            // with a match the game screen takes the view model over before this scene unloads.
            if (!IsGameReady) Release();
        }

        protected override void OnDestroy() => Release();

        void Release()
        {
            Disposables?.Dispose();
            Disposables = null;
            if (_released || ViewModel == null) return;
            _released = true;
            GameContext.Current?.GameViewModels.Release(this);
        }

        public void PlaySceneAnimIn(Action callback, string previousScene) => StartTask(Play(EnterAnimation, callback));
        public void PlaySceneAnimOut(Action callback, string nextScene) => StartTask(Play(ExitAnimation, callback));

        static IEnumerator Play(AnimationGroup animation, Action callback)
        {
            if (animation.Alive()) yield return animation.PlayStepByStep();
            callback?.Invoke();
        }
    }
}
