using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>The game screen's steady frames leave nothing for the garbage collector.</summary>
    public class GameScreenAllocationTests
    {
        bool AllRotating(GameScreenFixture f) => f.MainDice.Dices.All(d => d.Dice3D.IsRotating);

        [Fact]
        public void Frames_while_the_dice_tumble_allocate_nothing()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // A first roll runs every path of a roll once (first calls fill caches and grow buffers).
            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();

            // A callback posted from another thread (a backend answer, a picture) may land in the measured
            // frames of a loaded machine; the tumble itself allocates in every roll, so a second roll that
            // allocates nothing clears the first.
            string first = null;
            for (int roll = 2; roll <= 3; roll++)
            {
                if (roll > 2) f.WaitIdle();
                var (frames, bytes) = MeasureTumble(f);
                Assert.True(frames >= 30, "the tumble lasted " + frames + " frames");
                if (bytes == 0) { f.WaitIdle(); return; }
                first ??= bytes + " bytes allocated in " + frames + " frames";
            }
            Assert.Fail(first + ", and again in the next roll");
        }

        /// <summary>
        /// A roll's set-up in the tap (each die's fades, side and tumble, the buttons' moves to the new
        /// state) leaves nothing once a roll has run, also for a roll that comes while the last one's
        /// fades still run; and the dice and buttons end where the roll and the state put them.
        /// </summary>
        [Fact]
        public void A_rolls_set_up_of_the_dice_and_the_buttons_allocates_nothing_once_warm()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();
            var dice = f.MainDice;
            var controls = f.MainControls;
            var first = Throw(2, 5, 1, 6, 3);
            var second = Throw(4, 4, 6, 1, 2);
            bool Settled() => dice.Dices.All(d => !d.Dice3D.IsRotating && d.Dice2D.IVCurrentSide.Color.A >= 0.999f);

            long Rolls()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                dice.RollTo(first, GameScene.RollSeconds);
                controls.SetState(GameControllsView.GameControllsState.RollnPlay);
                long mid = GC.GetAllocatedBytesForCurrentThread();
                // The next roll two frames on, the first one's fades still running, and the buttons moving.
                f.Host.Frames(2);
                long resumed = GC.GetAllocatedBytesForCurrentThread();
                dice.RollTo(second, GameScene.RollSeconds);
                controls.SetState(GameControllsView.GameControllsState.Play);
                long bytes = mid - before + GC.GetAllocatedBytesForCurrentThread() - resumed;
                Assert.True(f.Host.StepUntil(Settled, 600), "the dice never came to rest");
                f.Host.Frames(30);
                return bytes;
            }

            // A device's voice is its own handle per sound: one kept voice stands in, so the game's own part is what counts.
            Engine.Current.Audio = new OneVoiceAudio();
            // Two rounds: a routine serves a fade, then a side, and keeps a wait for each.
            Rolls();
            Rolls();
            Assert.Equal(0, Rolls());
            Assert.Equal(second.Dices, dice.Dices.Select(d => d.Dice2D.Side));
            Assert.Equal(second.Dices, dice.Dices.Select(d => d.Dice3D.Side));
            var play = controls.PlayStateProperties;
            foreach (var (button, state) in new[] { (controls.BtnPlay, play.BtnPlayState), (controls.BtnRoll, play.BtnRollState) })
            {
                Assert.Equal(state.Visible, button.Node.ActiveSelf);
                if (state.Visible) Assert.Equal(state.EndPosition, button.RectTransform.AnchoredPosition);
            }
        }

        sealed class OneVoiceAudio : Kavlo.Runtime.Audio.IAudioBackend, Kavlo.Runtime.Audio.IAudioVoice
        {
            public string Name => "one voice";
            public bool HasDevice => false;
            public Kavlo.Runtime.Audio.IAudioVoice Play(Kavlo.Runtime.Audio.AudioClip clip, float volume) => this;
            public void Release(Kavlo.Runtime.Audio.AudioClip clip) { }
            public void Update() { }
            public void Shutdown() { }
            public bool IsPlaying => false;
            public void SetVolume(float volume) { }
            public void Stop() { }
        }

        static Kavlo.UI.Model.Combination Throw(params int[] faces)
        {
            var c = new Kavlo.UI.Model.Combination();
            c.Dices.AddRange(faces);
            c.Locked.AddRange(faces.Select(_ => false));
            return c;
        }

        (int frames, long bytes) MeasureTumble(GameScreenFixture f)
        {
            // Slow time down so the tumble spans many frames, with the button labels still animating.
            f.Tap(f.MainControls.BtnRoll.Node);
            Assert.True(f.Host.StepUntil(() => AllRotating(f), 60), "the dice never tumbled");
            f.Host.FrameTime = 1f / 600f;
            f.Host.Frames(3);
            var dice = f.MainDice.Dices;
            int frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (frames < 60)
            {
                bool rotating = true;
                for (int i = 0; i < dice.Length; i++) rotating &= dice[i].Dice3D.IsRotating;
                if (!rotating) break;
                f.Host.Step();
                frames++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Host.FrameTime = 1f / 60f;
            return (frames, bytes);
        }

        /// <summary>
        /// The same in the real window, where a frame also paces, reads input, records and paints
        /// (the Raylib driver, the frame recorder, font atlases): every byte from one frame's start to
        /// the next counts, from the frame after the tap on Roll (its move and the roll's set-up run in
        /// the tap) through the tumble to the frame that shows the result and ends the roll's animation.
        /// </summary>
        [SkippableFact]
        public void Window_frames_while_the_dice_tumble_allocate_nothing() => MeasureWindowRolls(afterBooking: false);

        /// <summary>
        /// As above, the roll tapped as soon as a booking has played, so the booking's own effects (the
        /// "+score" label's flight, exit and teardown) land in the measured frames.
        /// </summary>
        [SkippableFact]
        public void Window_frames_of_a_roll_right_after_a_booking_allocate_nothing() => MeasureWindowRolls(afterBooking: true);

        static void MeasureWindowRolls(bool afterBooking)
        {
            Display.Require();
            Statics.Reset();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var run = new WindowRolls(afterBooking);
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 540, Height = 960, DataDir = data, Frames = 20000,
                Boot = e => { WindowRun.BootGame(e); GameStartup.Open(GameVariant.Solo); },
                StopWhen = () => run.Done,
            });
            driver.BeforeFrame = run.BeforeFrame;
            try
            {
                Assert.Equal(0, driver.Run());
                Assert.True(run.Measured > 0, "the game rolled " + run.Rolls + " times and booked " + run.Bookings + " boxes in " + driver.FramesRun + " frames");
                // As headless: a later measured roll that allocates nothing clears a stray callback in an earlier one.
                for (int i = 0; i < run.Measured; i++)
                {
                    Assert.True(run.Frames[i] >= 20, "roll " + run.RollNumber[i] + " tumbled " + run.Frames[i] + " frames");
                    if (run.Bytes[i] == 0) return;
                }
                Assert.Fail(string.Join(", then ", Enumerable.Range(0, run.Measured).Select(i => run.Bytes[i] + " bytes allocated in the " + run.AllFrames[i] + " frames ("
                    + run.Frames[i] + " tumbling) of roll " + run.RollNumber[i] + ", " + run.ResultBytes[i] + " of them in the frame that showed its result")));
            }
            finally
            {
                Statics.Reset();
                try { Directory.Delete(data, true); } catch { }
            }
        }

        // Drives the window's game from the driver's hook: a whole turn and its booking (or, for rolls
        // after bookings, two rolls each booked) to warm every path, then up to four measured rolls. Sized up front: the hook itself must
        // not allocate while it measures.
        sealed class WindowRolls
        {
            // A measured span holds the result and the picture's changes, whose buffers may still grow
            // once on a loaded machine: a roll that allocates nothing among these clears that, a cost
            // paid by every roll fails them all.
            const int Attempts = 4;

            public readonly long[] Bytes = new long[Attempts], ResultBytes = new long[Attempts];
            public readonly int[] Frames = new int[Attempts], AllFrames = new int[Attempts], RollNumber = new int[Attempts];
            public int Measured, Rolls, Bookings;
            public bool Done;
            readonly bool _afterBooking;
            GameScene _scene;
            int _frames;
            long _mark;
            bool _measuring, _wasAnimating, _bookedSinceRoll;

            int _rollsThisTurn;

            public WindowRolls(bool afterBooking) { _afterBooking = afterBooking; }

            // Books the first free box, as a player taps it and then Play.
            bool Book(GameControllsView controls)
            {
                BoardCellView free = null;
                foreach (var c in _scene.Board.Columns[0].CombinationCells)
                    if (c.State == BoardCellView.CellState.Normal && c.IsPlayable) { free = c; break; }
                if (free == null || !controls.BtnPlay.Node.ActiveInHierarchy) return false;
                free.SelfButton.Press();
                controls.BtnPlay.SelfButton.Press();
                Bookings++;
                _bookedSinceRoll = true;
                return true;
            }

            // All five dice turn and the roll waits for them (its set-up done, its result not yet shown).
            bool Tumbling()
            {
                if (!_scene.IsOwnRollAnimating) return false;
                var dice = _scene.MainPlayerView.PlayerControlls.DicesCombination.Dices;
                for (int i = 0; i < dice.Length; i++) if (!dice[i].Dice3D.IsRotating) return false;
                return true;
            }

            public void BeforeFrame()
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (++_frames > 18000) { Done = true; return; }
                if (_scene == null)
                {
                    _scene = Engine.Current.FindAll<GameScene>().FirstOrDefault(s => s.IsActiveAndEnabled);
                    return;
                }
                if (_measuring)
                {
                    // The frame that just ended counts: from the one after the tap to the one that ends the roll.
                    long bytes = now - _mark;
                    Bytes[Measured] += bytes;
                    AllFrames[Measured]++;
                    bool animating = _scene.IsOwnRollAnimating;
                    if (Tumbling()) Frames[Measured]++;
                    // The result shows in the frame in which one's own roll stops animating.
                    if (_wasAnimating && !animating) ResultBytes[Measured] += bytes;
                    _wasAnimating = animating;
                    if (animating || !_scene.GameActionsThread.isIdle)
                    {
                        _mark = GC.GetAllocatedBytesForCurrentThread();
                        return;
                    }
                    _measuring = false;
                    Engine.Current.Time.TimeScale = 1f;
                    if (Bytes[Measured++] == 0 || Measured == Bytes.Length) { Done = true; return; }
                }
                if (!_scene.CanShowBannerAd || !_scene.GameActionsThread.isIdle) return;
                var controls = _scene.MainPlayerView.PlayerControlls.GameControlls;
                if (_afterBooking && Rolls > 0 && !_bookedSinceRoll)
                {
                    if (!Book(controls)) Done = true;
                    return;
                }
                bool canRoll = controls.BtnRoll.Node.ActiveInHierarchy && controls.BtnRoll.Interactable;
                if (!canRoll && !_bookedSinceRoll)
                {
                    // A turn's rolls are used up: its booking (the first warms that path) starts the next.
                    if (!Book(controls)) Done = true;
                    return;
                }
                if (!canRoll) { Done = true; return; }
                // Every state of the controls has shown once (a whole turn) before a roll is measured.
                int ofTurn = _bookedSinceRoll || Rolls == 0 ? 1 : _rollsThisTurn + 1;
                bool measure = _afterBooking ? Bookings >= 2 : Bookings >= 1 && ofTurn >= 2;
                // Measured rolls run slowed down, so the tumble spans many frames on a busy machine too.
                if (measure) Engine.Current.Time.TimeScale = 0.1f;
                controls.BtnRoll.SelfButton.Press();
                Rolls++;
                _rollsThisTurn = ofTurn;
                _bookedSinceRoll = false;
                if (!measure) return;
                RollNumber[Measured] = Rolls;
                _measuring = true;
                _wasAnimating = _scene.IsOwnRollAnimating;
                _mark = GC.GetAllocatedBytesForCurrentThread();
            }
        }
    }
}
