/*
 * Pins how StyleManager picks the active application and dice styles, and checks the data of the
 * two style libraries and the painted dice pictures. The manager tests work on the shared _styles
 * field: they set ids through properties or setters, then look the style up and compare names,
 * events, log lines or stored values. The library tests load every style and check it by
 * reflection, by contrast ratio and by counting pixels. AssertComplete and Distance are the
 * helpers behind those checks.
 */
using System.Reflection;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;

namespace Kavlo.Tests.Env
{
    public class StyleTests : EnvTest
    {
        /// <summary>
        /// xUnit builds a new test object for each fact and each theory row, so ids set on this
        /// manager do not reach another test through the field. What the setters write to
        /// PlayerPrefs lives outside it.
        /// </summary>
        readonly StyleManager _styles = new StyleManager();

        [Fact]
        public void WithNoStoredIdsBothLookupsGiveTheDefaults()
        {
            // Same, not Equal: the manager has to hand out the library's own style object, so a
            // second Load must not produce a different one.
            Assert.Same(ApplicationStylesLibrary.Load().Default, _styles.GetCurrentApplicationStyle());
            Assert.Equal("Default", _styles.GetCurrentDicesStyle().Name);
        }

        // requested, default, expected active dice style
        [Theory]
        [InlineData("Ruby", "Ocean", "Ruby")]
        [InlineData("", "Ocean", "Ocean")]
        [InlineData(null, "Gold", "Gold")]
        [InlineData("Removed", "Gold", "Default")]
        [InlineData(null, "Unknown", "Default")]
        public void RequestedIdWinsOverDefaultAndUnknownFallsBack(string requested, string configured, string expected)
        {
            // The ids are assigned straight to the properties, so this covers the lookup alone.
            // Null or empty means no request and passes on to the configured default. A request
            // that is present but unknown does not: "Removed" with "Gold" gives "Default", not
            // "Gold".
            _styles.RequestedDicesStyleID = requested;
            _styles.DefaultDicesStyleID = configured;
            Assert.Equal(expected, _styles.GetCurrentDicesStyle().Name);
        }

        [Fact]
        public void DefaultChangeDoesNotMoveAPlayersChoice()
        {
            _styles.SetDicesStyle("Neon");
            var before = _styles.GetCurrentDicesStyle();
            // The new default is saved even though it has no visible effect yet, because the
            // requested "Neon" still outranks it.
            _styles.SetDefaultDicesStyle("Gold");
            Assert.Same(before, _styles.GetCurrentDicesStyle());
            // The key is spelled out here on purpose: values already saved under it would no
            // longer be found if it were renamed.
            Assert.Equal("Gold", PlayerPrefs.GetString("style-manager-default-dices-style"));

            // A second manager shares no fields with the first, so "Neon" can reach it only
            // through the store. The store now holds "Gold" as the default too, and the choice
            // still wins after a reload.
            var fresh = new StyleManager();
            Assert.Equal("Neon", fresh.GetCurrentDicesStyle().Name); // the choice survives in the store
        }

        [Fact]
        public void DefaultChangeWithoutChoiceResolvesOnNextLookupWithoutEvent()
        {
            var events = 0;
            using var sub = _styles.GetOnApplicationStyleChangedEvent().Subscribe(_ => events++);
            Assert.Equal("Default", _styles.GetCurrentApplicationStyle().Name);
            _styles.SetDefaultApplicationStyle("Midnight");
            Assert.Equal("Midnight", _styles.GetCurrentApplicationStyle().Name);
            // An unknown default is accepted and kept as given, and it is the lookup that falls
            // back to "Default". SetDicesStyle behaves differently and leaves the current id alone
            // when the new one is unknown.
            _styles.SetDefaultApplicationStyle("NoSuchStyle");
            Assert.Equal("Default", _styles.GetCurrentApplicationStyle().Name);
            Assert.Equal("NoSuchStyle", _styles.DefaultApplicationStyleID);
            // Two default changes moved the active style from Default to Midnight and back, yet
            // nothing was raised, so code that shows the style has to look it up again after a
            // default change.
            Assert.Equal(0, events);
        }

        [Fact]
        public void ChoiceRaisesItsEventEveryTimeAndUnknownIdsChangeNothing()
        {
            var seen = new List<string>();
            using var sub = _styles.GetOnDicesStyleChangedEvent().Subscribe(s => seen.Add(s.Name));
            _styles.SetDicesStyle("Ruby");
            // Choosing the style that is already active still raises the event, so subscribers
            // must cope with repeats.
            _styles.SetDicesStyle("Ruby");
            // Recording starts after the valid choices, so the three warnings counted below belong
            // to the three rejected ids: empty, "ruby" and null.
            using var log = new LogRecorder();
            _styles.SetDicesStyle("");
            _styles.SetDicesStyle("ruby"); // ids are case-sensitive
            _styles.SetApplicatinoStyle(null);
            Assert.Equal(new[] { "Ruby", "Ruby" }, seen);
            Assert.Equal("Ruby", _styles.RequestedDicesStyleID);
            // The message is matched letter for letter, so its text in the manager and these
            // strings have to change together.
            Assert.True(log.Contains(LogLevel.Warning, "can not find stlye with id: ruby"));
            Assert.Equal(3, log.Lines.Count(l => l.line.StartsWith("can not find stlye with id: ")));
        }

        [Fact]
        public void LateSubscriberDoesNotReceiveAnEarlierChoice()
        {
            // The choice is made before anyone subscribes. The event does not replay its last
            // value, so a screen that opens later must read the current style first and subscribe
            // for later changes.
            _styles.SetApplicatinoStyle("Contrast");
            var got = 0;
            using var sub = _styles.GetOnApplicationStyleChangedEvent().Subscribe(_ => got++);
            Assert.Equal(0, got);
            Assert.Equal("Contrast", _styles.GetCurrentApplicationStyle().Name);
        }

        [Fact]
        public void DiceLibraryHoldsTheIdsTheBotsUse()
        {
            var names = DicesStylesLibrary.Load().Styles.Select(s => s.Name);
            // Sequence equality also fixes the order, so adding, renaming or moving a dice style
            // fails here.
            Assert.Equal(new[] { "Default", "Classic", "Ruby", "Emerald", "Ocean", "Gold", "Neon", "Contrast" }, names);
        }

        /// <summary>
        /// Walks the public instance fields of a style and goes down into nested objects, building
        /// a path such as "Ruby.DicesMaterial" for the failure message. It keeps no record of
        /// visited objects, so a style whose fields point back to their owner would recurse without
        /// end.
        /// </summary>
        static void AssertComplete(object record, string where)
        {
            foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // GetValue boxes structs, so an unset colour is not null here; it shows up as zero
                // alpha in the next check.
                var v = f.GetValue(record);
                Assert.True(v != null, where + "." + f.Name + " is not set");
                // Shadow colours may be fully transparent, which is a valid way to have no shadow.
                // The sprite and array cases must come before the last branch, since arrays are
                // classes too and would otherwise be walked field by field.
                if (v is Color c) Assert.True(c.A > 0 || f.Name.Contains("Shadow"), where + "." + f.Name + " is transparent");
                else if (v is Sprite s) Assert.False(string.IsNullOrEmpty(s.Name), where + "." + f.Name);
                else if (v is Sprite[] arr) Assert.All(arr, x => Assert.NotNull(x));
                else if (f.FieldType.IsClass && f.FieldType != typeof(string)) AssertComplete(v, where + "." + f.Name);
            }
        }

        [Fact]
        public void EveryStyleSetsEveryColourSpriteAndPrice()
        {
            foreach (var s in ApplicationStylesLibrary.Load().Styles) AssertComplete(s, s.Name);
            foreach (var s in DicesStylesLibrary.Load().Styles)
            {
                AssertComplete(s, s.Name);
                // Index 0 is the blank die and 1 to 6 are the faces, as the pip test below relies
                // on; code that indexes this array depends on its length.
                Assert.Equal(14, s.Combinations.Length);
                Assert.True(s.Price.Amount >= 0);
            }
            // Presence is checked before the price, so a missing Contrast style is reported as
            // such.
            Assert.Contains(ApplicationStylesLibrary.Load().Styles, s => s.Name == "Contrast");
            Assert.Equal(0, ApplicationStylesLibrary.Load().GetByName("Contrast").Price.Amount);
        }

        [Fact]
        public void MainTextIsReadableInEveryStyleAndHighContrastInTheContrastStyle()
        {
            foreach (var s in ApplicationStylesLibrary.Load().Styles)
            {
                // Text on cards is held to a stricter ratio than the dialog buttons, 4.5 against
                // 3, and the Contrast style must reach 7 further down.
                Assert.True(Color.Contrast(s.Text.ContentMainColor, s.Card.BackgroundColor) >= 4.5, s.Name + " text on cards");
                Assert.True(Color.Contrast(s.Dialog.ButtonMainContentColor, s.Dialog.ButtonMainBackgroundColor) >= 3, s.Name + " dialog buttons");
            }
            var hc = ApplicationStylesLibrary.Load().GetByName("Contrast");
            Assert.True(Color.Contrast(hc.Text.ContentMainColor, hc.Card.BackgroundColor) >= 7);
            Assert.True(Color.Contrast(hc.Board.CellSelectedTextColor, hc.Board.CellSelectedColor) >= 7);
        }

        // Each face reads by its pips alone: the pip-coloured area grows with the face value.
        [Fact]
        public void DiceFacesShowPipsInEveryStyle()
        {
            foreach (var s in DicesStylesLibrary.Load().Styles)
            {
                var m = s.DicesMaterial;
                // A pixel counts as pip when it is nearly opaque and strictly nearer to the pip
                // colour than to both the body and the edge colour. Skip(1) leaves out the blank
                // die, so counts[0] belongs to face 1 and counts[5] to face 6.
                int[] counts = s.Combinations.Skip(1).Take(6).Select(sp => sp.Texture.Pixels.Count(p => p.A > 200 && Distance(p, m.PipColor) < Distance(p, m.BodyColor) && Distance(p, m.PipColor) < Distance(p, m.EdgeColor))).ToArray();
                // Each face is compared with the one below it: i = 1 checks face 2 against face 1,
                // and the message names the higher face, i + 1.
                for (int i = 1; i < 6; i++) Assert.True(counts[i] > counts[i - 1], s.Name + " face " + (i + 1));
                // Index 0 is the blank die shown before the first roll: body, no pips.
                var blank = s.Combinations[0].Texture.Pixels.Count(p => p.A > 200 && Distance(p, m.PipColor) < Distance(p, m.BodyColor) && Distance(p, m.PipColor) < Distance(p, m.EdgeColor));
                // The blank is compared with face 1 and not with zero, so a few blended pixels
                // that lean towards the pip colour do not fail the test.
                Assert.True(blank < counts[0], s.Name + " blank die");
                Assert.True(Color.Contrast(s.DicesMaterial.PipColor, s.DicesMaterial.BodyColor) >= 3, s.Name + " pips stand out");
            }
        }

        // A picture painted ahead serves only the style and colours it was painted for, and only once.
        [Fact]
        public void DicePicturesPaintedAheadMatchTheirOwnColoursAndAreTakenOnce()
        {
            // The two materials swap body and pip colours, so a picture served for the wrong one
            // differs over most of the die.
            var mine = new DiceMaterial { BodyColor = Color.White, PipColor = Color.Black, EdgeColor = Color.Red };
            var other = new DiceMaterial { BodyColor = Color.Black, PipColor = Color.White, EdgeColor = Color.Green };
            DiceStyleArt.PaintAhead(new[] { ("ahead-test", mine) });

            // Same style name but other colours: the picture painted ahead must be passed over.
            // The reference uses a name that was not painted ahead, so it is painted on request.
            var otherColours = DiceStyleArt.Sprites("ahead-test", other);
            Assert.Equal(DiceStyleArt.Sprites("ahead-fresh-1", other)[5].Texture.Pixels, otherColours[5].Texture.Pixels);

            var taken = DiceStyleArt.Sprites("ahead-test", mine);
            var fresh = DiceStyleArt.Sprites("ahead-fresh-2", mine);
            for (int i = 0; i < DiceStyleArt.Parts.Length; i++) Assert.Equal(fresh[i].Texture.Pixels, taken[i].Texture.Pixels);
            Assert.Equal("dice-ahead-test-face-5", taken[5].Name);
            // The first request used up the prepared picture, so asking again with the same
            // colours has to give another texture object.
            Assert.NotSame(taken[5].Texture, DiceStyleArt.Sprites("ahead-test", mine)[5].Texture);
        }

        /// <summary>
        /// Sum of the absolute red, green and blue differences. Alpha is ignored, so callers filter
        /// out see-through pixels themselves. The pixel is converted first so that both colours are
        /// on the same scale.
        /// </summary>
        static float Distance(Color32 p, Color c)
        {
            var q = p.ToColor();
            return MathF.Abs(q.R - c.R) + MathF.Abs(q.G - c.G) + MathF.Abs(q.B - c.B);
        }
    }
}
