using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Tutorial;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.GameScreen;
using Kavlo.UI.Game;
using Kavlo.UI.Tutorial;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.Tutorial
{
    /// <summary>The whole game booted headless, then the tutorial opened straight away; the roads out are recorded.</summary>
    public sealed class TutorialScreenFixture : IDisposable
    {
        public readonly TestHost Host;
        public TutorialScene Scene { get; private set; }
        public TutorialViewModel ViewModel => (TutorialViewModel)Scene.ViewModel;
        public TutorialStepData Step { get; private set; }
        /// <summary>The roads out of the tutorial, held so the tutorial stays on screen.</summary>
        public IReadOnlyList<string> Roads => Host.Navigator.Roads;
        /// <summary>Game time of the frame in which the screen was found, and of the frame its controls first showed.</summary>
        public float OpenedAt, FirstAnimationAt = -1, FrameSeconds;

        public TutorialScreenFixture()
        {
            Host = new TestHost(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
            Host.Navigator.Hold("menu", "search");
            Host.BootGame();
            TutorialStartup.Open();
            Assert.True(Host.StepUntil(() => (Scene = Host.All<TutorialScene>().FirstOrDefault()) != null, 600), "the tutorial never opened");
            OpenedAt = Time.GameTime;
            FrameSeconds = Time.DeltaTime;
            Assert.NotNull(Scene.ViewModel);
            Scene.ViewModel.OnTutorialStep().Subscribe(s => Step = s);
            Assert.True(Host.StepUntil(() =>
            {
                if (FirstAnimationAt < 0 && Scene.MainPlayerView.PlayerControlls.IsVisible) FirstAnimationAt = Time.GameTime;
                return Idle && FirstAnimationAt >= 0;
            }, 1200), "the game start was never animated");
        }

        public bool Idle => Scene.GameActionsThread.isIdle && Scene.TutorialActionsThread.isIdle;

        public DicesCombinationView Dice => Scene.MainPlayerView.PlayerControlls.DicesCombination;
        public GameControllsView Buttons => Scene.MainPlayerView.PlayerControlls.GameControlls;
        public BoardCellView Cell(CombinationVariant box) => Scene.Board.GetCombinationCell(0, GameScene.ToSheet(box));

        public void Tap(Node node) => Assert.True(Host.Tap(node), node.Name + " is not on screen");

        public void WaitIdle(int frames = 1800) => Assert.True(Host.StepUntil(() => Idle, frames), "the animations never ended");

        /// <summary>Free-play turns of one roll each, booked in the first free box; the last one's animations are left running when asked.</summary>
        public void PlayTurns(int turns, bool waitLast = true) => Turns.Play(Host, Buttons, Scene.Board, () => Idle, turns, waitLast);

        /// <summary>Does what the current step asks by tapping, and waits for every animation to end.</summary>
        public void CompleteStepByTaps()
        {
            var holds = Dice.Dices.Select(d => d.IsFrozen).ToList();
            TutorialTestKit.CompleteStep(Step, holds,
                i => { Tap(Dice.Dices[i].Node); WaitIdle(); },
                () => Tap(Buttons.BtnRoll.Node),
                box => { Tap(Cell(box).Node); Tap(Buttons.BtnPlay.Node); },
                () => Tap(Scene.BtnNext.Node));
            WaitIdle();
        }

        public ReadyToPlayDialog SkipOffer => Host.All<ReadyToPlayDialog>().FirstOrDefault(d => d.Alive() && d.IsActiveAndEnabled);

        public void Dispose() => Host.Dispose();
    }
}
