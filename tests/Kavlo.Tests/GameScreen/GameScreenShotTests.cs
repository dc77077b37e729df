/*
 * Runs the game in a real window and saves one screenshot for each combination of style, variant
 * and script. The test starts a window run through Shoot, whose boot action opens the game and
 * adds a ShotDirector component. That component plays the script as a coroutine, pressing buttons
 * or feeding data to the view model until the wanted picture is on screen, then sets the static
 * Ready flag. The driver sees the flag, draws a few more frames and stops, and the test checks the
 * flag and the picture. Ready and the application's statics are shared by all cases, so they are
 * reset around each run.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>The game screen in the real window, driven by a small script through its own buttons.</summary>
    public class GameScreenShotTests
    {
        /// <summary>
        /// Names the picture at which a script stops. MidGame has no branch of its own in Play: it
        /// is the common path run to its end, with two dice held, a second roll made and a box
        /// selected.
        /// </summary>
        public enum Script { MidGame, MidRoll, EndPanel, PauseMenu, Tournament, Chat, ScoreFlying, TotalScore, Awards, Standing, ManyAwards }

        /// <summary>
        /// A skippable theory can report a case as skipped instead of failed. The last two numbers
        /// of each row are the window's width and height, so the Sunset MidRoll row is the
        /// landscape one.
        /// </summary>
        [SkippableTheory]
        [InlineData("Default", GameVariant.Classic, Script.MidGame, 540, 960)]
        [InlineData("Midnight", GameVariant.Triples, Script.MidGame, 540, 960)]
        [InlineData("Sunset", GameVariant.Solo, Script.MidRoll, 960, 540)]
        [InlineData("Default", GameVariant.Solo, Script.EndPanel, 540, 960)]
        [InlineData("Lavender", GameVariant.Solo, Script.PauseMenu, 540, 960)]
        [InlineData("Default", GameVariant.Solo, Script.Tournament, 540, 960)]
        [InlineData("Contrast", GameVariant.Classic, Script.Chat, 540, 960)]
        [InlineData("Default", GameVariant.Solo, Script.ScoreFlying, 540, 960)]
        [InlineData("Default", GameVariant.Triples, Script.TotalScore, 540, 960)]
        [InlineData("Sunset", GameVariant.Solo, Script.Awards, 540, 960)]
        [InlineData("Default", GameVariant.Solo, Script.ManyAwards, 540, 960)]
        [InlineData("Midnight", GameVariant.Solo, Script.Standing, 540, 960)]
        public void The_game_screen_in_the_window(string style, GameVariant variant, Script script, int width, int height)
        {
            Display.Require();
            // Each row gets its own file, for example game-midroll-solo-sunset-960x540.png.
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-game-shots"), $"game-{script}-{variant}-{style}-{width}x{height}.png".ToLowerInvariant());
            // The flag is static and still true after an earlier case, which would end this run
            // before its script had started.
            ShotDirector.Ready = false;
            Shoot(png, engine =>
            {
                WindowRun.BootGame(engine);
                GameStartup.Open(variant, () =>
                {
                    var node = new Node("ShotDirector");
                    // The node must outlive a scene change, or the running script would be lost
                    // with it.
                    node.KeepAcrossScenes();
                    var d = node.AddComponent<ShotDirector>();
                    // Both fields have to be set before the script runs, since Play reads them
                    // from its first line on.
                    d.Style = style; d.Script = script;
                });
            }, width, height);
            // Checked first, because a run that used up its frames also leaves a screenshot, only
            // of an unfinished script.
            Assert.True(ShotDirector.Ready, "the script did not finish");
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        // The last frame is the one after the script has finished; the budget is only an upper bound (a whole
        // game of thirteen turns takes about 2400 paced frames, more on a busy machine).
        static void Shoot(string png, Action<Engine> boot, int width, int height)
        {
            // Removes the picture of an earlier run, so that the existence check after the run
            // proves this one wrote it.
            File.Delete(png);
            // Each window run builds its own application: nothing of an earlier run may be left.
            Statics.Reset();
            // A fresh folder for each run keeps saved games and settings of other runs out of the
            // picture.
            var data = Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                // Counts frames only once Ready is true, because the && below stops before the
                // increment until then. The run ends on the 21st check after the script.
                int after = 0;
                var driver = new Kavlo.Runtime.Raylib.RaylibDriver(new Kavlo.Runtime.Raylib.RaylibDriverOptions
                {
                    Width = width, Height = height, Frames = 10800, ScreenshotPath = png, DataDir = data, Boot = boot,
                    // A few frames after the script so the last changes are drawn.
                    StopWhen = () => ShotDirector.Ready && ++after > 20,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png), "no screenshot written");
            }
            finally
            {
                Statics.Reset();
                // A folder that cannot be deleted is left behind, so that cleaning up does not
                // hide the result of the run.
                try { Directory.Delete(data, true); } catch { }
            }
        }

        sealed class ShotDirector : Component
        {
            public string Style;
            public Script Script;
            /// <summary>
            /// Static so that the test and the driver's stop condition can read it without a
            /// reference to the component.
            /// </summary>
            public static bool Ready;

            IEnumerator Run()
            {
                // Waits for the whole nested script, including any branch that leaves Play early.
                yield return Play();
                // Let the last animation (a dialog's entry, the end panel) finish.
                yield return new WaitSeconds(Script == Script.MidRoll || Script == Script.ScoreFlying ? 0f : 0.8f);
                Ready = true;
            }

            protected override void Start() => StartTask(Run());

            static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

            IEnumerator Play()
            {
                Kavlo.Testing.TestGame.App.StyleManager.SetApplicatinoStyle(Style);
                GameScene scene = null;
                while ((scene = Engine.Current.FindAll<GameScene>().FirstOrDefault()) == null || !scene.CanShowBannerAd) yield return null;
                var vm = scene.ViewModel;
                var controls = scene.MainPlayerView.PlayerControlls.GameControlls;
                // Presses here are followed by this wait wherever the next step needs the result
                // of the animation, such as previews after a roll.
                IEnumerator Idle() { while (!scene.GameActionsThread.isIdle) yield return null; }

                if (Script == Script.EndPanel || Script == Script.TotalScore)
                {
                    // Play the whole game: roll once and book the first free box, thirteen times.
                    for (int turn = 0; turn < 13 * (scene.RequestedGameType == GameVariant.Triples ? 3 : 1); turn++)
                    {
                        controls.BtnRoll.SelfButton.Press();
                        yield return Idle();
                        // Triples books into any of its three sheets.
                        var cell = scene.Board.Columns.SelectMany(c => c.CombinationCells).FirstOrDefault(c => c.State == BoardCellView.CellState.Normal && c.IsPlayable);
                        // No free box left means the game is complete. The limit is 13 turns, or
                        // 39 for the three sheets of Triples.
                        if (cell == null) break;
                        cell.SelfButton.Press();
                        controls.BtnPlay.SelfButton.Press();
                        yield return Idle();
                    }
                    var panel = scene.GameOverView;
                    while (!panel.Content.ActiveSelf || panel.ContentHandler.EnterAnimation.IsPlaying) yield return null;
                    // "More": the finished sheets with their totals.
                    if (Script == Script.TotalScore)
                    {
                        // The entry animation has ended by now; the short pause comes before the
                        // panel is asked for its totals.
                        yield return new WaitSeconds(0.5f);
                        panel.BtnMore.Press();
                    }
                    yield break;
                }

                if (Script == Script.Awards || Script == Script.ManyAwards)
                {
                    // Two awards of the game just played, one of them won three times; or ten, more than the panel holds.
                    ((Vesk.Flow.IEmitter<List<Achievement>>)vm.GetAchievementHistory()).Accept(Script == Script.Awards
                        ? new List<Achievement>
                        {
                            new Achievement { InstanceID = "i1", RewardPath = "FirstWeekly", ItemCount = 1 },
                            new Achievement { InstanceID = "i2", RewardPath = "TopTenMonthly", ItemCount = 3 },
                        }
                        : Kavlo.UI.Art.Pictures.AwardArt.Names.Take(10).Select((n, i) => new Achievement { InstanceID = "m" + i, RewardPath = n, ItemCount = i == 1 ? 3 : 1 }).ToList());
                    // Shown only after the awards were pushed into the view model's stream, so the
                    // dialog finds them when it opens.
                    var awards = Kavlo.UI.AwardDetails.ActiveAwardDialog.Show();
                    while (awards.Alive() && awards.MainInAnimator.IsPlaying) yield return null;
                    yield break;
                }

                if (Script == Script.Standing)
                {
                    // The standing once the flight from 9th to 4th has landed.
                    ((Vesk.Flow.IEmitter<LeaderboardHistory>)vm.GetActiveTournamentHistory()).Accept(TournamentFixture.History(9, 4));
                    ((Vesk.Flow.IEmitter<LeaderboardData>)vm.GetActiveTournamentState()).Accept(new LeaderboardData { ResetTime = DateTime.UtcNow.AddHours(26) });
                    // A flight time other than 0 shows that the flight has begun, and vertical
                    // scrolling coming back shows that it is over; both are needed for a picture
                    // of the final standing.
                    var standing = ActiveTournamentDialog.Show();
                    while (standing.Alive() && (standing.LastFlightTime == 0 || !standing.ScrollView.Vertical)) yield return null;
                    yield break;
                }

                if (Script == Script.Chat)
                {
                    vm.SendMessage(0);
                    yield return new WaitSeconds(0.4f);
                    scene.ChatPannel.BtnOpen.SelfButton.Press();
                    yield return new WaitSeconds(0.5f);
                    yield break;
                }
                // The scripts left at this point share one opening: roll, hold the first and
                // fourth dice, and roll again. Each hold is awaited so that it is in force before
                // the second roll.
                controls.BtnRoll.SelfButton.Press();
                yield return Idle();
                var dice = scene.MainPlayerView.PlayerControlls.DicesCombination.Dices;
                dice[0].SelfButton.Press();
                yield return Idle();
                dice[3].SelfButton.Press();
                yield return Idle();
                controls.BtnRoll.SelfButton.Press();
                if (Script == Script.MidRoll)
                {
                    // About half of the 0.3 s spin. Stopping time then keeps the dice in mid-turn
                    // while the last frames are drawn.
                    yield return new WaitSeconds(0.14f);
                    Time.TimeScale = 0f;
                    yield break;
                }
                yield return Idle();
                var free = scene.Board.Columns[0].CombinationCells.First(c => c.State == BoardCellView.CellState.Normal);
                free.SelfButton.Press();
                if (Script == Script.ScoreFlying)
                {
                    controls.BtnPlay.SelfButton.Press();
                    // The scene's own projectile is found by the same search, so it has to be told
                    // apart from the one in flight.
                    var template = scene.ScoreProjectile.ProjectileRef;
                    Kavlo.UI.View.ScoreProjectileView flying = null;
                    while ((flying = Engine.Current.FindAll<Kavlo.UI.View.ScoreProjectileView>().FirstOrDefault(p => p != template && p.Alive())) == null) yield return null;
                    // Frozen half way between the dice and the box.
                    var start = flying.Node.Transform.Position;
                    while (flying.Alive() && Vector3Distance(start, flying.Node.Transform.Position) < 0.45f * Vector3Distance(start, free.Transform.Position)) yield return null;
                    // Reached at 45 percent of the way: with the box 2 units from the start, once
                    // 0.9 units are covered. Stopping time holds the score there for the
                    // screenshot.
                    Time.TimeScale = 0f;
                    yield break;
                }
                if (Script == Script.PauseMenu)
                {
                    yield return new WaitSeconds(0.3f);
                    scene.BtnHome.Press();
                }
                if (Script == Script.Tournament)
                {
                    yield return new WaitSeconds(0.3f);
                    // A standing where the player climbs from 9th to 4th, and a day left.
                    ((Vesk.Flow.IEmitter<LeaderboardHistory>)vm.GetActiveTournamentHistory()).Accept(TournamentFixture.History(9, 4));
                    ((Vesk.Flow.IEmitter<LeaderboardData>)vm.GetActiveTournamentState()).Accept(new LeaderboardData { ResetTime = DateTime.UtcNow.AddHours(26) });
                    // Waits for the rows and for the start of the flight only, unlike the Standing
                    // script, so that the pause after it ends with the row still moving.
                    var dialog = ActiveTournamentDialog.Show();
                    while (dialog.Alive() && (dialog.ItemViews.Count == 0 || dialog.LastFlightTime == 0)) yield return null;
                    // Mid-flight: the player's row on its way up.
                    yield return new WaitSeconds(0.75f);
                }
            }
        }
    }
}
