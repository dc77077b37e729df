/*
 * Drives scroll views, toggles and input fields through simulated input, and checks image decoding
 * and sprite loading at the end. The control tests build nodes under a UIFixture and act through
 * its host. Single pointer events, wheel turns, keys and typed text are queued and take effect in
 * the next step, while Drag and Tap can be followed by assertions directly. Input points are
 * screen positions, which UIFixture.Screen makes from canvas coordinates.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    public class ControlTests
    {
        /// <summary>A 200×200 view at the canvas centre with a 200×1000 content of 10 rows of 100, first row at the top.</summary>
        static ScrollRect MakeList(UIFixture ui, List<string> clicks)
        {
            var view = UIFixture.Box(ui.Root, "view", Vector2.Zero, new Vector2(200, 200));
            view.AddComponent<Image>();
            view.AddComponent<RectMask2D>();
            var sr = view.AddComponent<ScrollRect>();
            // Only vertical scrolling is left on; tests that need the other axis switch it on
            // themselves.
            sr.Horizontal = false;
            var content = new Node("content", view);
            // The content hangs from the view's top edge with its pivot there, so it grows
            // downwards. Its anchored Y is therefore the distance scrolled: 0 at the first row and
            // 1000 - 200 = 800 at the last.
            content.RectTransform.AnchorMin = new Vector2(0, 1); content.RectTransform.AnchorMax = new Vector2(1, 1);
            content.RectTransform.Pivot = new Vector2(0.5f, 1);
            content.RectTransform.SizeDelta = new Vector2(0, 0);
            var g = content.AddComponent<VerticalLayoutGroup>();
            g.ChildForceExpandHeight = false;
            // The fitter sets the height from the rows, 10 × 100 = 1000, which is why the size
            // above can start at zero.
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < 10; i++)
            {
                var row = new Node("row" + i, content);
                row.AddComponent<LayoutElement>().PreferredHeight = 100;
                row.AddComponent<Image>();
                // Declared inside the loop, so each listener keeps the name of its own row.
                var name = row.Name;
                row.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
            }
            sr.Content = content.RectTransform;
            // One step runs the layout, so callers get content that already has its full height.
            ui.Host.Step();
            return sr;
        }

        [Fact]
        public void NormalisedPositionIsOneAtTheFirstRowsEndAndZeroAtTheLast()
        {
            using var ui = new UIFixture();
            var sr = MakeList(ui, new List<string>());
            Assert.Equal(1000, sr.Content.RectSize.Y);
            Assert.Equal(1f, sr.VerticalNormalizedPosition, 4);
            var changes = new List<Vector2>();
            sr.OnValueChanged.AddListener(changes.Add);
            // The position is 1 - Y / 800, so 0 gives 800 and 0.25 gives 600. The setter moves the
            // content and raises the event at once, without a step.
            sr.VerticalNormalizedPosition = 0f;
            Assert.Equal(800, sr.Content.AnchoredPosition.Y, 3);
            Assert.Equal(0f, sr.VerticalNormalizedPosition, 4);
            sr.VerticalNormalizedPosition = 0.25f;
            Assert.Equal(600, sr.Content.AnchoredPosition.Y, 3);
            // One event for each assignment. The listener was added after the list was built, so
            // nothing from the first layout is in the list.
            Assert.Equal(2, changes.Count);
            Assert.Equal(0.25f, changes[^1].Y, 4);
        }

        [Fact]
        public void DraggingAButtonRowScrollsTheListWithoutAClick()
        {
            using var ui = new UIFixture();
            var clicks = new List<string>();
            var sr = MakeList(ui, clicks);
            // Without inertia the content stays where the release leaves it, so the distance can
            // be checked exactly.
            sr.Inertia = false;
            // Moves of 20: the drag starts at the first move (past the threshold), so the content follows from there.
            ui.Host.Drag(UIFixture.Screen(0, -50), UIFixture.Screen(0, 50), steps: 5);
            // The pointer goes down on row 1 and, as the content moves along, comes up over row 1
            // again. Only the drag keeps this from counting as a click.
            Assert.Empty(clicks);
            Assert.Equal(80, sr.Content.AnchoredPosition.Y, 1);
            // A tap on the same row still clicks: the row now under the view's centre-bottom is row 2.
            ui.Host.Tap(UIFixture.Screen(0, -50));
            Assert.Equal(new[] { "row2" }, clicks);
        }

        [Theory]
        [InlineData(false, true)]
        [InlineData(true, false)]
        public void ScrollAxisFlagsLockTheOtherAxis(bool horizontal, bool vertical)
        {
            using var ui = new UIFixture();
            var sr = MakeList(ui, new List<string>());
            sr.Content.SizeDelta = new Vector2(400, sr.Content.SizeDelta.Y); // wider than the view too
            // Keeps the fitter from setting the width, which would undo the line above at the next
            // layout.
            sr.Content.Node.GetComponent<ContentSizeFitter>().HorizontalFit = FitMode.Unconstrained;
            ui.Host.Step();
            // Unrestricted movement rules out any limit or spring, so the axis flags alone decide
            // whether the content moves.
            sr.Horizontal = horizontal; sr.Vertical = vertical; sr.Inertia = false; sr.MovementType = MovementType.Unrestricted;
            var start = sr.Content.AnchoredPosition;
            // The drag covers 60 on both axes, so an axis that stays put was locked and not merely
            // unused.
            ui.Host.Drag(UIFixture.Screen(0, 0), UIFixture.Screen(-60, 60), steps: 3);
            var moved = sr.Content.AnchoredPosition - start;
            Assert.Equal(horizontal, moved.X != 0);
            Assert.Equal(vertical, moved.Y != 0);
        }

        [Fact]
        public void ReleasedDragsCoastWithInertiaAndClampAtTheEnds()
        {
            using var ui = new UIFixture();
            var sr = MakeList(ui, new List<string>());
            sr.MovementType = MovementType.Clamped;
            // The pointer moves 40 a step, so it is still moving fast when it is released, and the
            // content keeps that speed.
            ui.Host.Drag(UIFixture.Screen(0, -80), UIFixture.Screen(0, 80), steps: 4);
            var released = sr.Content.AnchoredPosition.Y;
            Assert.True(sr.Velocity.Y > 0);
            ui.Host.Frames(30);
            Assert.True(sr.Content.AnchoredPosition.Y > released);
            // Long enough for the speed to die out. It must reach exactly zero and not just a
            // small value, or the comparison below fails.
            ui.Host.Frames(600);
            Assert.Equal(Vector2.Zero, sr.Velocity);
            Assert.InRange(sr.Content.AnchoredPosition.Y, 0, 800);
            // Dragging past the top is held at the limit.
            sr.VerticalNormalizedPosition = 1;
            ui.Host.Drag(UIFixture.Screen(0, 50), UIFixture.Screen(0, -50), steps: 4);
            Assert.Equal(0, sr.Content.AnchoredPosition.Y, 2);
        }

        /// <summary>
        /// Turning the wheel down is negative and raises the content's Y: -2 notches give +80.
        /// Turning it up at the top would lead below zero and is held there.
        /// </summary>
        [Theory]
        [InlineData(1f, 0f)]    // wheel up at the top: already at the first row
        [InlineData(-2f, 80f)]  // wheel down: two notches of 40
        public void WheelScrollsTheViewUnderThePointer(float notches, float expectedY)
        {
            using var ui = new UIFixture();
            var sr = MakeList(ui, new List<string>());
            ui.Host.Scroll(UIFixture.Screen(0, 0), notches);
            ui.Host.Step();
            Assert.Equal(expectedY, sr.Content.AnchoredPosition.Y, 2);
        }

        [Fact]
        public void ElasticContentSpringsBackAfterOverscroll()
        {
            using var ui = new UIFixture();
            var sr = MakeList(ui, new List<string>());
            // Sent event by event, so that the content can be looked at while the finger is still
            // down. The first move starts the drag and the second pulls the content past its top.
            ui.Host.PointerDown(UIFixture.Screen(0, 50)); ui.Host.Step();
            ui.Host.PointerMove(UIFixture.Screen(0, 40)); ui.Host.Step();
            ui.Host.PointerMove(UIFixture.Screen(0, -50)); ui.Host.Step();
            // Pulling down from the top makes Y negative, but by less than the 100 the finger has
            // travelled.
            Assert.True(sr.Content.AnchoredPosition.Y < 0 && sr.Content.AnchoredPosition.Y > -100, "rubber band pulls less than the finger");
            ui.Host.PointerUp(UIFixture.Screen(0, -50)); ui.Host.Step();
            // After the release 120 frames are enough for the content to return to its limit.
            ui.Host.Frames(120);
            Assert.Equal(0, sr.Content.AnchoredPosition.Y, 1);
        }

        [Fact]
        public void ToggleGroupKeepsOneOn()
        {
            using var ui = new UIFixture();
            var group = ui.Root.AddComponent<ToggleGroup>();
            var toggles = new Toggle[3];
            var events = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                var n = UIFixture.Box(ui.Root, "t" + i, new Vector2(i * 100 - 100, 0), new Vector2(80, 80));
                n.AddComponent<Image>();
                var check = UIFixture.Box(n, "check", Vector2.Zero, new Vector2(40, 40)).AddComponent<Image>();
                // The check lies over the middle of the toggle, where a tap lands; it is no
                // target, so the tap belongs to the toggle's own image.
                check.RaycastTarget = false;
                var t = toggles[i] = n.AddComponent<Toggle>();
                t.Graphic = check;
                // The loop variable is shared by all passes, so a listener that used it would
                // report 3 for each toggle. The copy keeps its own number.
                int k = i;
                t.OnValueChanged.AddListener(on => events.Add(k + ":" + on));
                t.Group = group;
            }
            toggles[0].IsOn = true;
            ui.Host.Tap(toggles[2].Node);
            // The group switches the old toggle off before the new one reports that it is on, so a
            // listener never sees two on between events. Joining the group raises nothing.
            Assert.Equal(new[] { "0:True", "0:False", "2:True" }, events);
            // A toggle shows its state by switching the node of its graphic on and off.
            Assert.False(toggles[0].Graphic.Node.ActiveSelf);
            Assert.True(toggles[2].Graphic.Node.ActiveSelf);
            // Tapping the only one that is on can't switch it off unless the group allows it.
            ui.Host.Tap(toggles[2].Node);
            Assert.True(toggles[2].IsOn);
            group.AllowSwitchOff = true;
            ui.Host.Tap(toggles[2].Node);
            Assert.False(group.AnyTogglesOn());
        }

        [Fact]
        public void InputFieldTakesTypedTextAndEndsEditOnEnterOrLosingFocus()
        {
            using var ui = new UIFixture();
            var n = UIFixture.Box(ui.Root, "field", new Vector2(0, 100), new Vector2(300, 60));
            n.AddComponent<Image>();
            var label = UIFixture.Box(n, "text", Vector2.Zero, new Vector2(300, 60)).AddComponent<Text>();
            label.RaycastTarget = false;
            var field = n.AddComponent<InputField>();
            // With the caret hidden the label holds just the typed text, so it can be compared
            // directly.
            field.TextComponent = label; field.ShowCaret = false; field.CharacterLimit = 6;
            var ended = new List<string>();
            field.OnEndEdit.AddListener(ended.Add);

            Input.PushText("Привет"); ui.Host.Step();
            Assert.Equal("", field.Value); // not focused yet
            ui.Host.Tap(n);
            Assert.True(field.IsFocused);
            // Eleven characters are pushed and the limit of 6 keeps the first six, counted in
            // characters and not in bytes.
            Input.PushText("Привет, мир"); ui.Host.Step();
            Assert.Equal("Привет", field.Value);
            Input.PushKey(Key.Backspace); ui.Host.Step();
            Assert.Equal("Приве", label.Value);
            // Enter both reports the text and gives up the focus, and it does so once.
            Input.PushKey(Key.Enter); ui.Host.Step();
            Assert.False(field.IsFocused);
            Assert.Equal(new[] { "Приве" }, ended);

            ui.Host.Tap(n);
            // Focusing again keeps the text and types at its end: five characters and this one
            // just reach the limit.
            Input.PushText("!"); ui.Host.Step();
            ui.Host.Tap(UIFixture.Screen(0, -300)); // pressing elsewhere deselects
            Assert.Equal(new[] { "Приве", "Приве!" }, ended);
        }

        [Fact]
        public void PngRoundTripsAndMagicBytesAreSniffed()
        {
            // The sides differ, so swapped width and height would show.
            var t = new Texture2D(3, 2);
            t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
            // Four different channel values with a low alpha would reveal swapped channels or
            // colour lost through alpha. The pixel is the last one of the image.
            t.SetPixel(2, 1, new Color32(1, 2, 3, 4));
            var png = Png.Encode(t);
            Assert.True(ImageDecoder.IsPng(png));
            Assert.False(ImageDecoder.IsJpeg(png));
            // The leading bytes are enough to recognise the format; there is no picture behind
            // them.
            Assert.True(ImageDecoder.IsJpeg(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }));
            var back = ImageDecoder.Decode(png, "x");
            Assert.Equal(3, back.Width);
            Assert.Equal(t.Pixels, back.Pixels);
            // Data of no known format gives null and not an exception.
            Assert.Null(ImageDecoder.Decode(new byte[] { 1, 2, 3 }, "junk"));
        }

        [Fact]
        public void SpritesLoadFromPngFilesUnderTheAssetsFolder()
        {
            // A folder of its own for each run, so parallel or aborted runs can't meet in it.
            var dir = Path.Combine(Path.GetTempPath(), "kavlo-sprites-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(Path.Combine(dir, "VeskAvatars"));
                var t = new Texture2D(4, 4); t.SetPixel(1, 1, new Color32(9, 9, 9, 9));
                File.WriteAllBytes(Path.Combine(dir, "VeskAvatars", "vesk_avatar_1.png"), Png.Encode(t));
                using var host = new RuntimeTestHost(new EngineOptions { AssetsRoot = dir });
                Assert.Equal(dir, Resources.AssetsRoot);
                // The sprite cache is static and outlives a host, so it is emptied before the
                // first load to make sure the file is really read.
                SpriteLoader.ClearCache();
                // The path is relative to the assets root and has no extension; the loader finds
                // the png file itself.
                var s = SpriteLoader.Load("VeskAvatars/vesk_avatar_1");
                Assert.NotNull(s);
                // A second load must return the same object, not an equal copy.
                Assert.Same(s, SpriteLoader.Load("VeskAvatars/vesk_avatar_1"));
                Assert.Equal(new Vector2(4, 4), s.Size);
                Assert.Equal(new Color32(9, 9, 9, 9), s.Texture.GetPixel(1, 1));
                Assert.Null(SpriteLoader.Load("VeskAvatars/none"));
            }
            finally { SpriteLoader.ClearCache(); Directory.Delete(dir, true); }
        }
    }
}
