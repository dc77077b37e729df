/*
 * Plays one scripted client against a server from the command line. Main turns the arguments into
 * Options and hands them to a Player; Run calls Play and turns a timeout into its exit code. Play
 * boots the host, loads the local data, opens the search, then takes its own turns until the game
 * ends and writes the record. Waiting is done by running frames: Until and Tap go through Step,
 * which paces the host and checks the overall timeout. Two clocks run side by side, _wall for real
 * time and _sim for simulated time, and the limits given to Until count in simulated seconds.
 */
using System.Diagnostics;
using System.Globalization;
using Kavlo.Core.GameSettings;
using Kavlo.Platform.Net;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.SeacrhingMatch;
using Kavlo.UI.View.Kavlo;
using Vesk.Threads;

namespace Kavlo.OnlinePlayer
{
    /// <summary>
    /// One player of an online Classic match in a process of its own: boots the game on the headless
    /// host over its own data folder and the given server, opens the match search and plays by
    /// tapping the game screen's buttons (roll, a free box, play; the chat panel once), paced to the
    /// wall clock. At the end it writes what its screen's game holds as JSON.
    /// Exit codes: 0 done, 2 timed out, 3 quit on purpose, 64 bad arguments.
    /// </summary>
    public static class Program
    {
        sealed class Options
        {
            /// <summary>
            /// Null means not given; Main refuses to start unless all three are set.
            /// </summary>
            public string Server, Data, Out;
            /// <summary>
            /// Turns are counted from 1, so -1 never matches and the match is played to its end.
            /// </summary>
            public int QuitAfterTurns = -1;
            public bool Chat;
            public int Seed = 1;
            /// <summary>
            /// Simulated seconds allowed per wall second: at 2, the 60 frames of one simulated
            /// second take at least about half a second.
            /// </summary>
            public float Speed = 2f;
            /// <summary>
            /// Wall seconds from the creation of the Player, so booting and waiting for an opponent
            /// count too.
            /// </summary>
            public double TimeoutSeconds = 300;
            /// <summary>
            /// Path of a file whose appearance lets the search begin; null searches at once.
            /// </summary>
            public string SearchAfter;
        }

        public static int Main(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value it returns, so the loop's own i++ lands on the next
                // option: for "--seed 7 --chat", i goes 0, 1, 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
                switch (args[i])
                {
                    case "--server": o.Server = Next(); break;
                    case "--data-dir": o.Data = Next(); break;
                    case "--out": o.Out = Next(); break;
                    case "--quit-after-turns": o.QuitAfterTurns = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--chat": o.Chat = true; break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Invariant culture keeps "2.5" the same number whatever the locale of the
                    // machine.
                    case "--speed": o.Speed = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--search-after": o.SearchAfter = Next(); break;
                    case "--timeout-seconds": o.TimeoutSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: Console.Error.WriteLine("unknown option " + args[i]); return 64;
                }
            }
            if (o.Server == null || o.Data == null || o.Out == null)
            {
                Console.Error.WriteLine("usage: --server URL --data-dir DIR --out FILE [--quit-after-turns N] [--chat] [--seed S] [--speed X]");
                return 64;
            }
            // Does nothing when the folder exists, so a player can be started again over its
            // earlier data.
            Directory.CreateDirectory(o.Data);
            return new Player(o).Run();
        }

        sealed class Player
        {
            readonly Options _o;
            readonly Stopwatch _wall = Stopwatch.StartNew();
            TestHost _host;
            /// <summary>
            /// Simulated seconds: the sum of the frame times, pulled forward by Step when the
            /// machine falls behind.
            /// </summary>
            double _sim;
            /// <summary>
            /// Filled by the subscriptions made in Play and read once, by WriteOut.
            /// </summary>
            readonly List<string> _theirEmoji = new(), _theirPhrases = new(), _myEmoji = new(), _myPhrases = new();
            /// <summary>
            /// Set by the first switch to offline mode and not cleared, so the record shows it even
            /// if the match went on.
            /// </summary>
            bool _wentOffline;

            public Player(Options o) { _o = o; }

            /// <summary>
            /// Progress goes to stdout with the wall time, so whoever started the process can wait
            /// for a line such as "ready" or "in a room".
            /// </summary>
            void Say(string s) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[{0:0.0}s] {1}", _wall.Elapsed.TotalSeconds, s));

            /// <summary>One frame, kept at most Speed times ahead of the wall clock.</summary>
            void Step()
            {
                _host.Step();
                _sim += _host.FrameTime;
                // With Speed 2 and _sim at 10, the frames run so far belong at wall second 5; at
                // wall second 4.9 the player is 0.1 s ahead and sleeps that long.
                double ahead = _sim / _o.Speed - _wall.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                // A slow stretch is not made up afterwards: racing would shorten the room wait in wall time.
                else if (ahead < -0.05) _sim = _wall.Elapsed.TotalSeconds * _o.Speed;
                // Checked after each frame, so the overall limit also ends a wait whose own limit
                // is still far off. Run turns the exception into exit code 2.
                if (_wall.Elapsed.TotalSeconds > _o.TimeoutSeconds) throw new TimeoutException("no end within " + _o.TimeoutSeconds + " s");
            }

            /// <summary>
            /// Runs frames until the condition holds. It is tested before the first frame, so a
            /// condition that already holds costs none.
            /// </summary>
            void Until(Func<bool> condition, string what, double simSeconds = 120)
            {
                // When Step pulls _sim forward after a slow stretch, that time is used up here as
                // well, so the limit stays near simSeconds / Speed in wall time.
                double end = _sim + simSeconds;
                while (!condition())
                {
                    if (_sim > end) throw new TimeoutException(what);
                    Step();
                }
            }

            void Tap(Node node, string what)
            {
                if (!_host.Tap(node)) throw new InvalidOperationException(what + " is not on screen");
                // One frame lets the game take the tap before the caller looks at its effect.
                Step();
            }

            public int Run()
            {
                // Only timeouts become an exit code; a refused tap or a missing box is an
                // InvalidOperationException and passes through.
                try { return Play(); }
                catch (TimeoutException e)
                {
                    Console.Error.WriteLine("timed out: " + e.Message);
                    return 2;
                }
                finally { _host?.Dispose(); }
            }

            int Play()
            {
                _host = new TestHost(new EngineOptions { DataDir = _o.Data, Seed = _o.Seed, ScreenWidth = 540, ScreenHeight = 960 });
                // A fixed frame time makes 60 steps one simulated second, on which the frame
                // counts further down rely.
                _host.FrameTime = 1f / 60f;
                var services = _host.Services;
                // The server is set before the game boots, so the boot already runs with it.
                NetServices.UseServer(services, _o.Server);
                // The launcher keeps to its loading screen: this player opens the search itself.
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                _host.BootGame();
                Until(() => Kavlo.Testing.TestGame.App != null && Engine.Current.Scenes.GetActiveScene()?.Name == Kavlo.App.SceneRegistry.LauncherScene, "the launcher");
                var app = Kavlo.Testing.TestGame.App;
                var handler = CoroutinesHandler.Create();
                // The task needs frames to move on; the Until below supplies them while it watches
                // IsRunning.
                var init = handler.StartTask(app.DataRepository.Initialize());
                Until(() => !init.IsRunning, "the local data");
                app.Environment?.Initialize();
                // A long room wait and no turn timer: a slow machine must not turn the match into a bot game.
                app.GameSettings.ActiveGameMode = GameMode.Online;
                Config.Application.TurnTime = 3_600_000;
                Config.Application.AutoOfflineMode = false;

                // Booted and ready: a second player searches only once told, so it joins the first one's room.
                if (_o.SearchAfter != null)
                {
                    Say("ready");
                    // Waits longer than the usual 120 simulated seconds, since the file comes from
                    // outside this process.
                    Until(() => File.Exists(_o.SearchAfter), "the go to search", 600);
                }
                Say("searching");
                if (!SearchingMatchScene.OpenScene(GameVariant.Classic)) throw new InvalidOperationException("the search screen was refused");
                var overlay = Kavlo.UI.Launcher.LauncherDialog.Instance;
                if (overlay.Alive()) overlay.Close();
                SearchingMatchScene search = null;
                // The condition stores the scene it finds, so search is set once the wait ends.
                // The view model is awaited too because it is used right after.
                Until(() => (search = _host.All<SearchingMatchScene>().FirstOrDefault()) != null && search.ViewModel != null, "the search screen");
                var vm = (GameViewModel)search.ViewModel;
                // Subscribed before the match is ready, so reactions and phrases from its first
                // moment on are collected. The same view model serves the game afterwards.
                vm.GetOpponentPlayerReactionState().Subscribe(_theirEmoji.Add);
                vm.GetOpponentPlayerMessageState().Subscribe(_theirPhrases.Add);
                vm.GetMainPlayerReactionState().Subscribe(_myEmoji.Add);
                vm.GetMainPlayerMessageState().Subscribe(_myPhrases.Add);
                vm.OnGoOfflineMode().Subscribe(_ => _wentOffline = true);
                // Told once, so a second player started after this line finds this room.
                bool told = false;
                // The condition also reports the room on the way: being in a room comes before the
                // match is ready, while the player may still be waiting for an opponent.
                Until(() =>
                {
                    if (!told && app.Room != null && app.Room.InGame) { told = true; Say("in a room"); }
                    return search.IsGameReady;
                }, "a match", 60);
                Say("match: " + (vm.LastResult.BotGame ? "bot" : "online") + ", me " + vm.MainPlayerID + ", opponent " + vm.OpponentPlayerID);

                GameScene scene = null;
                Until(() => (scene = _host.All<GameScene>().FirstOrDefault()) != null && scene.IsActiveAndEnabled && scene.CanShowBannerAd, "the game screen");
                var controls = scene.MainPlayerView.PlayerControlls.GameControlls;
                // Taps wait for the queued game actions to finish, so they don't land in the
                // middle of an animation or a state change.
                bool Idle() => scene.GameActionsThread.isIdle;
                int turns = 0;
                bool chatted = false;
                // Each pass either runs a single frame or plays one whole turn of its own.
                while (!GameOver(vm))
                {
                    var state = vm.KavloGameManager.PackGameData();
                    bool mine = state.ActivePlayerID == vm.MainPlayerID && state.GameState == Kavlo.Game.Model.Serializable.TriggerState.Active;
                    // A turn is begun only with 3 rolls remaining, before its first roll, so a
                    // turn already under way is not counted again.
                    if (!mine || !Idle() || state.ActivePlayerRollsRemains != 3)
                    {
                        Step();
                        continue;
                    }
                    turns++;
                    Say("my turn " + turns);
                    // The count was just raised, so with 3 the player finishes two turns and
                    // leaves at the start of the third, before rolling.
                    if (turns == _o.QuitAfterTurns)
                    {
                        Say("quitting at my turn " + turns);
                        // Must come before the exit: Environment.Exit does not return, and the
                        // finally block in Run is not executed.
                        WriteOut(vm, "quit");
                        Environment.Exit(3);
                    }
                    if (_o.Chat && !chatted && turns == 2)
                    {
                        chatted = true;
                        Chat(scene);
                    }
                    Tap(controls.BtnRoll.SelfButton.Node, "the roll button");
                    Until(Idle, "the roll");
                    // Read only after the roll has settled, because the choice rests on the scores
                    // the boxes then show. The player rolls once per turn and keeps those dice.
                    var cell = BestFreeCell(scene, vm);
                    Tap(cell.SelfButton.Node, "a free box");
                    Until(() => controls.BtnPlay.SelfButton.Interactable, "the play button");
                    Tap(controls.BtnPlay.SelfButton.Node, "the play button");
                    // The game can end with this move without the turn passing on, so the end of
                    // the game also finishes the wait.
                    Until(() => vm.KavloGameManager.PackGameData().ActivePlayerID != vm.MainPlayerID || GameOver(vm), "the move");
                }
                // Let the chat of the other side and the final animations arrive.
                for (int i = 0; i < 120; i++) Step();
                Say("game over after " + turns + " own turns");
                WriteOut(vm, "over");
                return 0;
            }

            /// <summary>
            /// A disabled state alone is not enough: without a recorded action the game has not
            /// been played yet. A missing history counts as empty.
            /// </summary>
            static bool GameOver(GameViewModel vm)
            {
                var s = vm.KavloGameManager.PackGameData();
                return s.GameState == Kavlo.Game.Model.Serializable.TriggerState.Disabled && (s.ActionsHistory?.Count ?? 0) > 0;
            }

            void Chat(GameScene scene)
            {
                var panel = scene.ChatPannel;
                Say("chat: an emoji and a phrase");
                Tap(panel.BtnOpen.SelfButton.Node, "the chat button");
                // Taps wait for the opening animation to end. More than two emojis are needed
                // because index 2 is tapped; a null list compares as false and keeps waiting.
                Until(() => panel.IsVisible && !panel.EnterAnimation.IsPlaying && panel.Emojis?.Count > 2, "the chat panel");
                if (!panel.IsEmojiVisible) Tap(panel.BtnEmoji.Node, "the emoji tab");
                Tap(panel.Emojis[2].SelfButton.Node, "an emoji");
                // Picking an emoji closes the panel; the open button has to be back before it can
                // be tapped again for the phrase.
                Until(() => !panel.IsVisible && panel.BtnOpen.IsVisisble, "the chat panel to close", 10);
                // Half a simulated second between the two messages.
                for (int i = 0; i < 30; i++) Step();
                Tap(panel.BtnOpen.SelfButton.Node, "the chat button");
                Until(() => panel.IsVisible && !panel.EnterAnimation.IsPlaying, "the chat panel");
                Tap(panel.BtnMessages.Node, "the phrases tab");
                Until(() => panel.IsMessagesVisible && panel.Messages?.Count > 1, "the phrases");
                Tap(panel.Messages[1].SelfButton.Node, "a phrase");
                Until(() => !panel.IsVisible, "the chat panel to close", 10);
                for (int i = 0; i < 30; i++) Step();
            }

            /// <summary>The free box of the own sheet that the current dice score best in (the first one on a tie).</summary>
            static BoardCellView BestFreeCell(GameScene scene, GameViewModel vm)
            {
                var column = scene.Board.Columns[0];
                BoardCellView best = null;
                // Starts below zero so that a box worth 0 can still be chosen when nothing scores.
                // For scores 0, 12, 12 the second box wins, since an equal score does not replace
                // it.
                int bestScore = -1;
                foreach (var cell in column.CombinationCells)
                {
                    if (!cell.IsPlayable || cell.State == BoardCellView.CellState.Confirmed) continue;
                    // The score is taken from the text the box holds for its normal state; a
                    // missing or non-numeric text counts as 0.
                    var text = cell.States.FirstOrDefault(s => s.State == BoardCellView.CellState.Normal)?.Value?.Value;
                    int score = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
                    if (score > bestScore) { best = cell; bestScore = score; }
                }
                return best ?? throw new InvalidOperationException("no free box");
            }

            void WriteOut(GameViewModel vm, string how)
            {
                var s = vm.KavloGameManager.PackGameData();
                // Sorted by owner and then by combination, so equal sheets give equal text in the
                // records of both players. A box of combination 4 with 12 points becomes "4:12".
                var sheets = (s.PlayersBoardResults ?? new()).OrderBy(b => b.OwnerID, StringComparer.Ordinal)
                    .Select(b => new { b.OwnerID, b.BoardIndex, Boxes = (b.CompletedCombinations ?? new()).OrderBy(c => c.Combination).Select(c => (int)c.Combination + ":" + c.Score).ToList() })
                    .ToList();
                var scores = s.PlayersScore ?? new Dictionary<string, int>();
                // No scores give null, equal scores of several players give "draw", otherwise the
                // highest wins: A=180 and B=200 give "B". A single score names its owner.
                string winner = scores.Count == 0 ? null
                    : scores.Values.Distinct().Count() == 1 && scores.Count > 1 ? "draw"
                    : scores.OrderByDescending(p => p.Value).First().Key;
                // The sheets go in as JSON text inside the JSON record, so a reader has to parse
                // that value a second time.
                var record = new Dictionary<string, object>
                {
                    ["how"] = how,
                    ["me"] = vm.MainPlayerID,
                    ["opponent"] = vm.OpponentPlayerID,
                    ["botGame"] = vm.LastResult?.BotGame ?? true,
                    ["online"] = vm.IsMultiplayerGame(),
                    ["wentOffline"] = _wentOffline,
                    ["reRollAllowed"] = s.IsReRollAllowed,
                    ["sheets"] = System.Text.Json.JsonSerializer.Serialize(sheets),
                    ["scores"] = string.Join(",", scores.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)),
                    ["winner"] = winner,
                    ["theirEmoji"] = string.Join("|", _theirEmoji),
                    ["theirPhrases"] = string.Join("|", _theirPhrases),
                    ["myEmoji"] = string.Join("|", _myEmoji),
                    ["myPhrases"] = string.Join("|", _myPhrases),
                };
                File.WriteAllText(_o.Out, System.Text.Json.JsonSerializer.Serialize(record));
            }
        }
    }
}
