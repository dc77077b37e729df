/*
 * Checks small helpers and components against the engine that HostedTest builds. The timed tests
 * make a component, usually a Plain one, start a helper or task on it, step the host by frames and
 * then read the flags, lists or counters that the callbacks filled. Nothing timed moves on until
 * the host is stepped, so each frame count has to cover the wait under test. Time.TimeScale and
 * Input are static, and tests change them freely because every test gets its own host. The value
 * helpers for numbers, vectors and colours need no stepping.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Vesk.Extentions;
using Vesk.Utils;

namespace Kavlo.Tests.Framework
{
    public class HelpersTests : HostedTest
    {
        /// <summary>
        /// Ties show the rule: 25 is 2.5 tens and goes to the even 2, giving 20, while 35 is 3.5
        /// tens and goes to 4, giving 40. The last row pins the result for base 0, which is 1
        /// whatever multiple might be expected.
        /// </summary>
        [Theory]
        [InlineData(25, 10, 20)]
        [InlineData(35, 10, 40)]
        [InlineData(-25, 10, -20)]
        [InlineData(24, 10, 20)]
        [InlineData(26, 10, 30)]
        [InlineData(123, 0, 1)]
        public void Round_goes_to_the_nearest_multiple_with_halves_to_even(int value, int roundBase, int expected)
            => Assert.Equal(expected, value.Round(roundBase));

        /// <summary>
        /// The "acc" rows fit x to the power of twice the factor: 0.5 squared is 0.25 and 0.5 to
        /// the fourth is 0.0625. The "dec" row mirrors it: 1 - 0.5 squared is 0.75.
        /// </summary>
        [Theory]
        [InlineData("acc", 0.5f, 1f, 0.25f)]
        [InlineData("acc", 0.5f, 2f, 0.0625f)]
        [InlineData("dec", 0.5f, 1f, 0.75f)]
        [InlineData("accdec", 0.5f, 0f, 0.5f)]
        [InlineData("accdec", 0f, 0f, 0f)]
        [InlineData("accdec", 1f, 0f, 1f)]
        [InlineData("decacc", 0f, 0f, 0f)]
        [InlineData("decacc", 1f, 0f, 1f)]
        public void Easing_curves_hit_their_known_points(string curve, float x, float factor, float expected)
        {
            // The two combined curves take no factor, so their rows carry 0 as filler. "decacc" is
            // reached through the default arm, so a misspelt name would also land there.
            float y = curve switch
            {
                "acc" => x.InterpolateAccelerate(factor),
                "dec" => x.InterpolateDecelerate(factor),
                "accdec" => x.InterpolateAccelerateDeccelerate(),
                _ => x.InterpolateDeccelerateAccelerate(),
            };
            Assert.Equal(expected, y, 5);
        }

        [Fact]
        public void Progress_task_rises_past_one_then_ends_with_exactly_one()
        {
            var host = MakeComponent<Plain>();
            var values = new List<float>();
            bool ended = false;
            host.ExecuteContinues(0.5f, values.Add, 0f, () => ended = true);
            Assert.Empty(values); // first update comes a frame later
            Host.Frames(40);
            Assert.True(ended);
            // Between 30 and 32 updates in 0.5 s means frames of about 1/60 s, so the 40 frames
            // stepped above leave some to spare.
            Assert.InRange(values.Count, 30, 32);
            Assert.Equal(1f, values[^1]);
            // Progress is not clamped on the way: the update that crosses the end delivers a value
            // above 1, and the exact 1 follows as a closing call.
            Assert.True(values[^2] > 1f);
            // The loop leaves out the last value, which drops from the overshoot back to 1 and
            // would break the rising order.
            for (int i = 1; i < values.Count - 1; i++) Assert.True(values[i] > values[i - 1]);
        }

        [Fact]
        public void WaitFor_with_a_true_condition_calls_back_in_the_same_frame()
        {
            var host = MakeComponent<Plain>();
            bool done = false;
            host.WaitFor(() => true, () => done = true);
            Assert.True(done);

            // With a false condition the wait has to be polled by later frames; once the flag is
            // set, a single step is enough.
            bool flag = false, later = false;
            host.WaitFor(() => flag, () => later = true);
            Host.Frames(3);
            Assert.False(later);
            flag = true;
            Host.Step();
            Assert.True(later);
        }

        [Fact]
        public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
        {
            var host = MakeComponent<Plain>();
            bool game = false, real = false, frame = false;
            host.ExecuteDelay(0.2f, () => game = true);
            host.ExecuteDelay(0.2f.ToSecondsRealtime(), () => real = true);
            host.Post(() => frame = true);
            Assert.False(frame);
            // The scale is set to 0 before any frame has run, so the game-time wait gains nothing
            // during the 30 frames, while the real-time wait of 0.2 s needs only about 12 of them.
            Time.TimeScale = 0f;
            Host.Frames(30);
            Assert.True(frame);
            Assert.True(real);
            Assert.False(game);
            Time.TimeScale = 1f;
            // Fifteen frames are about 0.25 s, enough for the whole 0.2 s wait that had been
            // frozen.
            Host.Frames(15);
            Assert.True(game);
        }

        [Fact]
        public void Timed_helpers_die_with_their_host()
        {
            var host = MakeComponent<Plain>();
            bool ran = false;
            host.ExecuteDelay(0.1f, () => ran = true);
            // The node goes inactive before the 0.1 s are over, and the 20 frames after it are
            // about three times that wait, so a surviving delay would have fired.
            host.Node.SetActive(false);
            Host.Frames(20);
            Assert.False(ran);
        }

        [Fact]
        public void ExecuteSafe_hands_the_exception_over_and_contains_a_failing_handler()
        {
            Exception seen = null;
            this.ExecuteSafe(() => throw new InvalidOperationException("a"), e => seen = e);
            Assert.Equal("a", seen.Message);
            // There is no handler here, so the check is simply that the call returns: an exception
            // that escaped would fail the test.
            this.ExecuteSafe(() => throw new InvalidOperationException("b"));
            using var rec = new LogRecorder();
            // The handler itself throws, and that second exception must end up in the log at Info
            // level instead of reaching the caller.
            this.ExecuteSafe(() => throw new InvalidOperationException("c"), _ => throw new InvalidOperationException("handler broke"));
            Assert.True(rec.Contains(LogLevel.Info, "handler broke"));
        }

        [Fact]
        public void Chained_routines_run_one_after_the_other()
        {
            var order = new List<string>();
            var host = MakeComponent<Plain>();
            // Both iterators are created here, but an iterator's body runs only when it is
            // advanced, so "b0" cannot be logged before the first routine has finished.
            host.StartTask(Step("a").ChainIEnumerator(Step("b")));
            Host.Frames(3);
            Assert.Equal(new[] { "a0", "a1", "b0", "b1" }, order);

            IEnumerator Step(string n)
            {
                order.Add(n + "0");
                yield return null;
                order.Add(n + "1");
            }
        }

        [Fact]
        public void CompositeCoroutine_stops_its_own_tasks_only_and_DisposeAll_stops_every_task()
        {
            var host = MakeComponent<Plain>();
            int a = 0, b = 0;
            var group = new CompositeCoroutine(host);
            // StartTask runs a routine up to its first yield at once, so a and b are both 1 before
            // any frame. Two frames then bring b to 3, while a stays at 1 because its task was
            // stopped.
            group.Add(host.StartTask(Count(() => a++)), null);
            host.StartTask(Count(() => b++));
            group.Dispose();
            Assert.Empty(group.Coroutines);
            Host.Frames(2);
            Assert.Equal(1, a);
            Assert.Equal(3, b);
            // The second task was never added to the group, yet DisposeAll stops it too, so b
            // stays at 3.
            group.DisposeAll();
            Host.Frames(2);
            Assert.Equal(3, b);

            static IEnumerator Count(Action tick)
            {
                while (true) { tick(); yield return null; }
            }
        }

        [Fact]
        public void TimeBehaviour_sets_the_scale_from_keys_and_restores_it_when_disabled()
        {
            var t = MakeComponent<TimeBehaviour>();
            Input.PushKey(Key.Keypad2);
            Host.Step();
            Host.Step();
            Assert.Equal(0.2f, Time.TimeScale, 5);
            // Each press is followed by a step of its own so that it is read separately; three of
            // them take the scale from 0.2 to 0.
            Input.PushKey(Key.KeypadMinus);
            Host.Step();
            Input.PushKey(Key.KeypadMinus);
            Host.Step();
            Input.PushKey(Key.KeypadMinus);
            Host.Step();
            Host.Step();
            Assert.Equal(0f, Time.TimeScale, 5);
            // The scale is back at 1 straight after the property is set, with no step between.
            t.Enabled = false;
            Assert.Equal(1f, Time.TimeScale);
        }

        [Fact]
        public void Activatable_applies_its_action_when_created()
        {
            var node = new Node("Off");
            // The node is switched off before the component is added, which leaves time to set
            // OnAwakeAction. Switching the node on then runs the action, and that turns the node
            // off again within the same call.
            node.SetActive(false);
            var a = node.AddComponent<Activatable>();
            a.OnAwakeAction = Activatable.AwakeAction.Deactivate;
            node.SetActive(true);
            Assert.False(node.ActiveSelf);
            a.Activate();
            Assert.True(node.ActiveSelf);
        }

        [Fact]
        public void Vector_guards_test_only_x_for_nan()
        {
            // A NaN in X replaces the whole vector, so the 2 and 3 are lost as well; a NaN in Y
            // alone, as in the next check, passes through unchanged.
            Assert.Equal(Vector3.Zero, new Vector3(float.NaN, 2, 3).NanToZero());
            Assert.Equal(new Vector3(1, float.NaN, 3), new Vector3(1, float.NaN, 3).NanToOne());
            Assert.Equal(new Vector3(0.01f), new Vector3(float.NaN).NanToTinyOne());
            Assert.Equal(new Vector3(360f), new Vector3(float.NaN).NanTo360());
            Assert.Equal(Quaternion.Identity, new Quaternion(float.NaN, 0, 0, 1).NanToIdentity());
            Assert.Equal(new Vector3(1, 5, 3), new Vector3(1, 2, 3).WithY(y => y + 3));
            Assert.Equal(new Vector3(1, 2, 7), new Vector2(1, 2).ToVector3(7));
        }

        [Fact]
        public void Colour_helpers_edit_one_channel()
        {
            var c = new Color(0.2f, 0.4f, 0.6f, 1f).SetA(a => a / 2);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), c);
            // Adding an int to a byte gives an int in C#, hence the cast back: 2 + 7 is 9.
            Assert.Equal((byte)9, new Color32(1, 2, 3, 4).SetG(g => (byte)(g + 7)).G);
            Assert.Equal(0.3f + 0.59f + 0.11f, Color.White.Lumens(), 5);
        }

        [Fact]
        public void AnimateColor_sets_at_once_on_an_inactive_owner_and_blends_otherwise()
        {
            var owner = MakeComponent<Plain>();
            var g = new Swatch { Color = Color.Black };
            g.AnimateColor(owner, Color.White, 0.5f);
            // Fifteen frames are about half of the 0.5 s blend, so red should be near the middle;
            // the wide range leaves the exact curve open.
            Host.Frames(15);
            Assert.InRange(g.Color.R, 0.3f, 0.7f);
            Host.Frames(30);
            Assert.Equal(Color.White, g.Color);

            owner.Node.SetActive(false);
            var h = new Swatch { Color = Color.Black };
            // An inactive owner cannot run the blend, so no task comes back and the target colour
            // is set at once, whatever the duration.
            Assert.Null(h.AnimateColor(owner, Color.Red, 1f));
            Assert.Equal(Color.Red, h.Color);
        }

        [Fact]
        public void Screenshooter_delivers_a_square_texture_after_the_frame_and_replaces_the_previous_one()
        {
            var shooter = MakeComponent<Screenshooter>();
            var shots = new List<Texture2D>();
            shooter.StartTask(shooter.Take(shots.Add));
            Assert.Empty(shots);
            Host.Step();
            var first = Assert.Single(shots);
            Assert.Equal(("Screenshot", 1080, 1080), (first.Name, first.Width, first.Height));
            shooter.StartTask(shooter.Take(shots.Add));
            Host.Step();
            // A texture handed out by Take lives only until the next shot, so a receiver that
            // needs it for longer has to copy it.
            Assert.False(first.Alive());
            // Destroying the shooter's node also destroys the last texture, which is seen after
            // one more step.
            EngineObject.Destroy(shooter.Node);
            Host.Step();
            Assert.False(shots[1].Alive());
        }

        [Fact]
        public void Scheduled_destroy_waits_game_time()
        {
            var d = MakeComponent<Destroyer>();
            d.Timer = 0.1f;
            Time.TimeScale = 0f;
            d.ScheduleDestroy();
            Host.Frames(30);
            Assert.True(d.Alive());
            Time.TimeScale = 1f;
            // Ten frames are about 0.17 s of game time, which covers the 0.1 s timer only because
            // the 30 frozen frames counted for nothing.
            Host.Frames(10);
            Assert.False(d.Alive());
        }

        /// <summary>
        /// A bare property with no logic, so the tests read back exactly what AnimateColor wrote.
        /// </summary>
        sealed class Swatch : IColored { public Color Color { get; set; } }
    }
}
