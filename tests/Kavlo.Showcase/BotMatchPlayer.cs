using Kavlo.Runtime;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.UI.Showcase
{
    /// <summary>
    /// Plays game after game against the bot through the screens' own buttons, as a patient player
    /// would: roll while rolls are left, then book the first open box; on the end panel Continue,
    /// then start a new game from the tournament or award dialog. Call <see cref="Act"/> once a frame.
    /// </summary>
    public sealed class BotMatchPlayer
    {
        GameScene _scene;
        double _panelSince = -1, _dialogSince = -1;

        /// <summary>Games that reached their end panel.</summary>
        public int GamesFinished { get; private set; }
        /// <summary>Seconds of real time an end panel or result dialog is looked at before its button is pressed.</summary>
        public double ReadSeconds = 0.6;
        /// <summary>Called when a game's end panel appears (its number from 1).</summary>
        public Action<int> GameEnded;

        public void Act()
        {
            var engine = Engine.Current;
            if (engine == null) return;
            double now = engine.Time.RealtimeSinceStartup;
            if (!_scene.Alive() || !_scene.IsActiveAndEnabled)
            {
                _scene = null;
                foreach (var s in engine.FindAll<GameScene>())
                    if (s.Alive() && s.IsActiveAndEnabled) { _scene = s; break; }
                if (_scene == null) return;
            }
            var scene = _scene;

            // A result dialog over the game: start the next one.
            if (scene.TournamentDialog.Alive() || scene.AwardDialog.Alive())
            {
                if (_dialogSince < 0) _dialogSince = now;
                if (now - _dialogSince < ReadSeconds) return;
                _dialogSince = now; // a press that lands while the dialog still animates is tried again later
                if (scene.TournamentDialog is ActiveTournamentDialog t && t.Alive() && !t.Sleeping) t.BtnStartNewGame.Press();
                else if (scene.AwardDialog is Kavlo.UI.AwardDetails.ActiveAwardDialog a && a.Alive() && !a.Sleeping) a.BtnStartNewGame.Press();
                return;
            }
            _dialogSince = -1;
            if (!scene.CanShowBannerAd && !scene.GameOverView.Content.ActiveSelf) return;
            if (scene.GameActionsThread == null || !scene.GameActionsThread.isIdle) return;

            if (scene.GameOverView.Content.ActiveSelf)
            {
                if (_panelSince < 0) { _panelSince = now; GamesFinished++; GameEnded?.Invoke(GamesFinished); }
                if (now - _panelSince >= ReadSeconds) { scene.GameOverView.BtnContinue.Press(); _panelSince = now; }
                return;
            }
            _panelSince = -1;

            var controls = scene.MainPlayerView.PlayerControlls;
            if (!controls.Alive() || !controls.IsVisible) return;
            foreach (var d in controls.DicesCombination.Dices) if (d.Dice3D.IsRotating) return;
            var gc = controls.GameControlls;
            if (gc.BtnRoll.Node.ActiveSelf && gc.BtnRoll.Interactable) { gc.BtnRoll.SelfButton.Press(); return; }
            if (!gc.BtnPlay.Node.ActiveSelf) return;
            foreach (var cell in scene.Board.Columns[0].CombinationCells)
            {
                if (cell.State != BoardCellView.CellState.Normal || !cell.IsPlayable) continue;
                cell.SelfButton.Press();
                gc.BtnPlay.SelfButton.Press();
                return;
            }
        }
    }
}
