/*
 * Sends one quick gesture to a small real window and checks that it acted exactly as often as it
 * was made. The driver calls BeforeFrame at each step, which finds the window by title, puts the
 * pointer on it, lets it settle and then sends the gesture, either on the spot or from a second
 * thread while the window idles. A Probe on a button that fills the window adds up what arrives.
 * StopWhen ends the run, and only then are the totals compared.
 */
using System.Diagnostics;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Tests.Window
{
    /// <summary>
    /// A press and its release that reach the window within one of its event polls (a quick click,
    /// a key tapped during a slow frame, wheel steps in a burst) each still act once.
    /// </summary>
    public class QuickInputWindowTests
    {
        public enum Gesture { Click, Escape, Letter, TwoWheelSteps }

        /// <summary>
        /// Totals rather than flags, so a gesture that acts twice shows as 2 or "aa". Update
        /// gathers keys, text and wheel; the button's listener fills in the clicks.
        /// </summary>
        sealed class Probe : Component
        {
            public int Clicks, Escapes;
            public string Typed = "";
            public float Wheel;
            public Vector2 ClickedAt;

            protected override void Update()
            {
                if (Input.GetKeyDown(Key.Escape)) Escapes++;
                Typed += Input.TextTyped;
                foreach (var e in Input.Events) if (e.Phase == PointerPhase.Scroll) Wheel += e.ScrollDelta;
            }
        }

        /// <summary>
        /// Tells only that the gesture has arrived, hence "at least"; the exact totals are asserted
        /// after the run. The wheel needs both steps, so a total of 1 keeps the run going.
        /// </summary>
        static bool Seen(Gesture g, Probe p) => g switch
        {
            Gesture.Click => p.Clicks > 0,
            Gesture.Escape => p.Escapes > 0,
            Gesture.Letter => p.Typed.Length > 0,
            _ => p.Wheel >= 2,
        };

        [SkippableTheory]
        [InlineData(Gesture.Click, false)]
        [InlineData(Gesture.Click, true)] // arriving while the still window waits between steps
        [InlineData(Gesture.Escape, false)]
        [InlineData(Gesture.Escape, true)]
        [InlineData(Gesture.Letter, false)]
        [InlineData(Gesture.TwoWheelSteps, false)]
        [InlineData(Gesture.TwoWheelSteps, true)]
        public void A_press_and_release_within_one_event_poll_still_act_once(Gesture gesture, bool whileIdle)
        {
            Display.Require();
            using var input = SyntheticInput.Open();
            // With CI set to "true" a missing XTest is not skipped but fails on the next line, so
            // the test can't drop out there unnoticed.
            Skip.If(input == null && Environment.GetEnvironmentVariable("CI") != "true", "no XTest on this display");
            Assert.NotNull(input);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            // The window is looked up by title, so a unique one keeps another run's window from
            // being taken for it.
            var title = "Kavlo quick input " + Guid.NewGuid().ToString("N");
            Probe probe = null;
            ulong window = 0;
            int steps = 0, stepsAfter = 0;
            Thread sender = null;
            // Also serves as the "sent" flag: it is started at the end of Send, and IsRunning is
            // read wherever that matters.
            var sentAt = new Stopwatch();
            var wall = Stopwatch.StartNew();
            void Send()
            {
                switch (gesture)
                {
                    case Gesture.Click: input.Click(SyntheticInput.LeftButton); break;
                    case Gesture.Escape: input.Tap(SyntheticInput.EscapeKeysym); break;
                    case Gesture.Letter: input.Tap(SyntheticInput.LetterAKeysym); break;
                    default: input.Click(SyntheticInput.WheelUp, times: 2); break;
                }
                sentAt.Start();
            }
            // Once the gesture is seen, StopWhen still lets more than 10 steps pass, so a second,
            // unwanted action would be counted too. A gesture that never shows ends the run after
            // 15 seconds and more than 60 steps, and 120 seconds end it in any case.
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 200, Height = 150, DataDir = data, Title = title,
                IdleFrameRate = whileIdle ? RaylibDriverOptions.DefaultIdleFrameRate : 0,
                Boot = e =>
                {
                    var canvas = new Node("Canvas");
                    canvas.AddComponent<Canvas>();
                    var area = new Node("Button", canvas);
                    // Fills the window, so the pointer is over the button wherever it is put.
                    area.RectTransform.Stretch();
                    area.AddComponent<Image>();
                    probe = area.AddComponent<Probe>();
                    area.AddComponent<Button>().OnClick.AddListener(() => { probe.Clicks++; probe.ClickedAt = Input.PointerPosition; });
                },
                // Given up only when a machine however busy would have delivered it long ago.
                StopWhen = () => probe != null && (Seen(gesture, probe) && stepsAfter > 10 || sentAt.Elapsed.TotalSeconds > 15 && stepsAfter > 60)
                                 || wall.Elapsed.TotalSeconds > 120,
            });
            var stepped = new Stopwatch();
            driver.BeforeFrame = () =>
            {
                steps++;
                if (sentAt.IsRunning) stepsAfter++;
                // The window may not be listed at the first steps, so the search is repeated until
                // it gives an id other than 0.
                if (window == 0)
                {
                    window = input.FindWindow(title);
                    // Keys go where the pointer is on a screen with no window manager.
                    if (window != 0) { input.MovePointer(window, 100, 75); stepped.Start(); }
                    return;
                }
                // The sender is checked as well as sentAt, because a started thread may not have
                // finished Send by the next step. The 0.3 seconds run from the pointer's move.
                if (sender != null || sentAt.IsRunning || stepped.Elapsed.TotalSeconds < 0.3 || steps < 10) return;
                if (!whileIdle) Send(); // before this step's poll: both land in it
                else if (driver.IdleSteps > 0)
                {
                    // While the window waits between steps, polling as it waits.
                    sender = new Thread(Send);
                    sender.Start();
                }
            };
            try
            {
                Assert.Equal(0, driver.Run());
                // Joined before sentAt is read and before the input's connection is closed at the
                // end of the test.
                sender?.Join();
                // Without this, a gesture that was never sent would look like one that was lost.
                Assert.True(sentAt.IsRunning, "the window never became ready for the input (" + steps + " steps, window " + window + ")");
                switch (gesture)
                {
                    case Gesture.Click:
                        Assert.Equal(1, probe.Clicks);
                        // The pointer was put 75 pixels below the top of a window 150 high, which
                        // is also 150 - 75 = 75 above the bottom.
                        Assert.Equal(new Vector2(100, 75), probe.ClickedAt); // where it was pressed, y up
                        break;
                    case Gesture.Escape: Assert.Equal(1, probe.Escapes); break;
                    case Gesture.Letter: Assert.Equal("a", probe.Typed); break;
                    default: Assert.Equal(2f, probe.Wheel); break;
                }
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }
    }
}
