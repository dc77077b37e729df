using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>The whole game booted headless, then the game screen opened on a bot game of one variant.</summary>
    public sealed class GameScreenFixture : IDisposable
    {
        public readonly TestHost Host;
        public GameScene Scene { get; private set; }
        public IGameViewModel ViewModel => Scene.ViewModel;

        public GameScreenFixture(GameVariant variant, int seed = 5)
        {
            Host = new TestHost(new EngineOptions { Seed = seed, ScreenWidth = 540, ScreenHeight = 960 });
            Host.BootGame();
            GameStartup.Open(variant);
            Assert.True(Host.StepUntil(() => (Scene = Host.All<GameScene>().FirstOrDefault()) != null && Scene.IsActiveAndEnabled, 600), "the game screen never opened");
            Assert.True(Host.StepUntil(() => Idle && Scene.CanShowBannerAd, 1200), "the game start was never animated");
        }

        /// <summary>No animation waits in the queue and none runs.</summary>
        public bool Idle => Scene.GameActionsThread.isIdle;

        public GameControllsView MainControls => Scene.MainPlayerView.PlayerControlls.GameControlls;
        public DicesCombinationView MainDice => Scene.MainPlayerView.PlayerControlls.DicesCombination;

        public void Tap(Node node) => Assert.True(Host.Tap(node), node.Name + " is not on screen");

        /// <summary>Steps until the player's own turn waits for a roll (the opponent may start).</summary>
        public void AwaitOurTurn() => Assert.True(Host.StepUntil(() => Idle && MainControls.BtnRoll.Interactable && Scene.MainPlayerView.PlayerControlls.IsVisible && !ViewModel.IsOpponentMove(), 3000), "our turn never came");

        public void WaitIdle(int frames = 1800) => Assert.True(Host.StepUntil(() => Idle, frames), "the animations never ended");

        /// <summary>Turns of one roll each, booked in the first free box; the last one's animations are left running when asked.</summary>
        public void PlayTurns(int turns, bool waitLast = true) => Turns.Play(Host, MainControls, Scene.Board, () => Idle, turns, waitLast);

        /// <summary>Faces the main dice show now (flat pictures' sides).</summary>
        public int[] Faces => MainDice.Dices.Select(d => d.Dice2D.Side).ToArray();

        public void Dispose() => Host.Dispose();
    }
}
