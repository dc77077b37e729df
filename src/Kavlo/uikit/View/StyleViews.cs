/*
 * Carries the colours and sprites of an ApplicationStyle over to the widgets on screen. Each
 * styling view overrides OnApplicationStlyeChanged, picks its values from one or more sections of
 * the style and hands them to the TextRoles helpers, which skip targets that are not alive.
 * Avatar-like frames go through FramePainter, which applies one AvatarStyle to three images. Some
 * views also keep flags or colours that choose between style values; these are plain fields, so a
 * new value shows only at the next repaint. Two classes do more than styling: GameStatisticsView
 * also writes numbers, and SoundButtonView plays clicks.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Text colours by role: main or secondary, content or label.</summary>
    public static class TextRoles
    {
        /// <summary>
        /// Label selects the pair of colours and main selects within it: main = false with label =
        /// true gives LabelSecondaryColor, and both false gives ContentSecondaryColor.
        /// </summary>
        public static Color Of(TextStyle text, bool main, bool label) =>
            label ? (main ? text.LabelMainColor : text.LabelSecondaryColor)
                  : (main ? text.ContentMainColor : text.ContentSecondaryColor);

        /// <summary>
        /// A null list is ignored and dead entries are passed over, so views can hand in their
        /// lists unchecked.
        /// </summary>
        internal static void Paint(IEnumerable<Graphic> graphics, Color color)
        {
            if (graphics == null) return;
            foreach (var g in graphics) if (g.Alive()) g.Color = color;
        }

        /// <summary>
        /// The Alive test sits here so that callers can pass optional graphics directly. It cannot
        /// protect a caller that reads a member of a missing object to get the graphic; such
        /// callers test the owner first.
        /// </summary>
        internal static void Paint(Graphic g, Color color) { if (g.Alive()) g.Color = color; }

        /// <summary>
        /// Only the image is tested. The sprite is assigned as it comes, so a style with no sprite
        /// clears the one shown before.
        /// </summary>
        internal static void Sprite(Image image, Sprite sprite) { if (image.Alive()) image.Sprite = sprite; }
    }

    public class ApplicationBackgroundView : EnvironmentView
    {
        public Image Background;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Sprite(Background, s.Background);
    }

    public class ApplicationBackgroundPreviewView : EnvironmentView
    {
        public Image Background;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Sprite(Background, s.Background);
    }

    public class CardContentView : EnvironmentView
    {
        /// <summary>
        /// Main and AsLabel are read when a style arrives; changing them later has no visible
        /// effect until the next style or a direct SetContentColor.
        /// </summary>
        public bool Main;
        public bool AsLabel;
        public List<Graphic> Content = new List<Graphic>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => SetContentColor(TextRoles.Of(s.Text, Main, AsLabel));
        /// <summary>
        /// Paints without remembering the colour, so the next style change replaces it with the
        /// colour of the chosen role.
        /// </summary>
        public void SetContentColor(Color color) => TextRoles.Paint(Content, color);
    }

    public class TextView : EnvironmentView
    {
        public Text Target;
        public bool Main;
        public bool Label;
        /// <summary>
        /// Same role choice as CardContentView, but for a single text.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, TextRoles.Of(s.Text, Main, Label));
    }

    public class ContentStylerView : EnvironmentView
    {
        public List<Graphic> Targets = new List<Graphic>();
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Targets, s.Text.ContentMainColor);
    }

    public class StarView : EnvironmentView
    {
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => SetContentColor(s.Text.ContentMainColor);

        public void SetContentColor(Color color)
        {
            // Kept so that other code can read the current colour; writing the field alone paints
            // nothing.
            ContentColor = color;
            TextRoles.Paint(Content, color);
        }
    }

    public class ToggleView : EnvironmentView
    {
        public Toggle Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Target must be tested here because its Graphic is read before Paint gets a chance to
            // check anything.
            if (Target.Alive()) TextRoles.Paint(Target.Graphic, s.Text.ContentMainColor);
        }
    }

    public class StyleableSettingsItemView : EnvironmentView
    {
        public ContentView Target;
        /// <summary>
        /// The item paints its own content; this view only passes on the colour, so the item must
        /// be alive for the call.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Target.Alive()) Target.SetContentColor(s.Text.ContentMainColor); }
    }

    /// <summary>The profile's statistics card: five key-value rows under a header.</summary>
    public class GameStatisticsView : EnvironmentView
    {
        /// <summary>
        /// The named properties and SetValues index this array directly, so it needs five entries
        /// in the order of those properties. With the empty default they throw an index error,
        /// while a style change simply finds nothing to paint.
        /// </summary>
        public VeskKeyValueView[] StatisticsItems = Array.Empty<VeskKeyValueView>();
        public SectionDivider Header;

        public VeskKeyValueView GamesPlayed => StatisticsItems[0];
        public VeskKeyValueView GamesWon => StatisticsItems[1];
        public VeskKeyValueView GamesLost => StatisticsItems[2];
        /// <summary>
        /// One row serves two meanings: it holds whatever the caller passes as upper section or as
        /// best score, depending on the SetValues overload.
        /// </summary>
        public VeskKeyValueView UpperSectionOrBestScore => StatisticsItems[3];
        public VeskKeyValueView Kavlo => StatisticsItems[4];

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Header.Alive()) Header.SetDecorColor(s.Text.ContentSecondaryColor);
            if (StatisticsItems == null) return;
            foreach (var item in StatisticsItems)
            {
                // Skips a dead row before its Key, Value and Line are read; the remaining rows are
                // still painted.
                if (!item.Alive()) continue;
                TextRoles.Paint(item.Key, s.Text.ContentMainColor);
                TextRoles.Paint(item.Value, s.Text.ContentMainColor);
                TextRoles.Paint(item.Line, s.Text.ContentSecondaryColor);
            }
        }

        /// <summary>
        /// Fills the first four rows through the shorter overload, then the fifth. Mind the order:
        /// upperSection comes last in the parameters but lands in row 3, and kavlo in row 4.
        /// SetValues(10, 6, 4, 2, 35) therefore gives the rows 10, 6, 4, 35, 2.
        /// </summary>
        public void SetValues(int totalGames, int totalWon, int totalLost, int kavlo, int upperSection)
        {
            SetValues(totalGames, totalWon, totalLost, upperSection);
            StatisticsItems[4].ValueText = Num(kavlo);
        }

        /// <summary>
        /// Leaves the fifth row, if there is one, with its earlier text. Four rows are enough for
        /// this overload.
        /// </summary>
        public void SetValues(int totalGames, int totalWon, int totalLost, int bestScore)
        {
            StatisticsItems[0].ValueText = Num(totalGames);
            StatisticsItems[1].ValueText = Num(totalWon);
            StatisticsItems[2].ValueText = Num(totalLost);
            StatisticsItems[3].ValueText = Num(bestScore);
        }

        /// <summary>
        /// Invariant culture keeps the digits the same under every device language and adds no
        /// group separators: 1234 becomes "1234".
        /// </summary>
        static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public class AppNameView : EnvironmentView
    {
        public Text Target;
        /// <summary>
        /// Reads the Launcher section without a null check, so a style that reaches this view must
        /// have one.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.AppNameTextColor);
    }

    public class CreatedByView : EnvironmentView
    {
        public Text Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.CreatedByTextColor);
    }

    public class LightView : EnvironmentView
    {
        public Graphic Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.LightColor);
    }

    public class LauncherLoadingView : EnvironmentView
    {
        public List<Graphic> Target = new List<Graphic>();
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.LoadingTextColor);
    }

    public class CardView : EnvironmentView
    {
        public SectionDivider Header;
        public Image Background;
        public Image Shadow;
        public bool IsRounded;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // IsRounded changes only the sprite; both shapes share the background, shadow and
            // header colours.
            TextRoles.Sprite(Background, IsRounded ? s.Card.RoundedBackgroundSprite : s.Card.BackgroundSprite);
            TextRoles.Paint(Background, s.Card.BackgroundColor);
            TextRoles.Paint(Shadow, s.Card.ShadowColor);
            if (Header.Alive()) Header.SetDecorColor(s.Card.HeaderColor);
        }
    }

    public class CardHeaderView : EnvironmentView
    {
        public SectionDivider Header;
        /// <summary>
        /// Uses the same colour as the header in CardView, so a header standing on its own matches
        /// those inside cards.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Header.Alive()) Header.SetDecorColor(s.Card.HeaderColor); }
    }

    public class DialogBackgroundView : EnvironmentView
    {
        public Image Background;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Sprite and colour both go to the same image, so the colour tints the sprite.
            TextRoles.Sprite(Background, s.Dialog.BackgroundSprite);
            TextRoles.Paint(Background, s.Dialog.BackgroundColor);
        }
    }

    public class StyleableDialogButtonView : EnvironmentView
    {
        /// <summary>
        /// Picks the background and content colours together, which keeps the text matched to its
        /// background. The sprite is the same for both kinds of button.
        /// </summary>
        public bool IsAccentButton;
        public Image Background;
        public Image Shadow;
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Sprite(Background, s.Dialog.ButtonBackgroundSprite);
            TextRoles.Paint(Background, IsAccentButton ? s.Dialog.ButtonAccentBackgroundColor : s.Dialog.ButtonMainBackgroundColor);
            SetContentColor(IsAccentButton ? s.Dialog.ButtonAccentContentColor : s.Dialog.ButtonMainContentColor);
        }

        /// <summary>
        /// Also called by the style change, so a colour set from outside lasts only until the next
        /// style.
        /// </summary>
        public void SetContentColor(Color color)
        {
            ContentColor = color;
            TextRoles.Paint(Content, color);
        }
    }

    public class HeaderView : EnvironmentView
    {
        public List<Graphic> Buttons = new List<Graphic>();
        public SectionDivider Header;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Dividers take their colour through their own method and not through Paint, hence the
            // separate Alive test.
            if (Header.Alive()) Header.SetDecorColor(s.Header.MainColor);
            TextRoles.Paint(Buttons, s.Header.IconColor);
        }
    }

    public class MainMenuButtonView : EnvironmentView
    {
        public VeskMainButton Button;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // All targets below are members of Button, so a dead button has to end the method
            // before the first of them is read.
            if (!Button.Alive()) return;
            TextRoles.Sprite(Button.Background, s.MainMenu.ButtonMainBackgroundSprite);
            TextRoles.Paint(Button.Background, s.MainMenu.ButtonMainBackgroundColor);
            TextRoles.Paint(Button.Shadow, s.MainMenu.ButtonMainShadowColor);
            TextRoles.Paint(Button.Title, s.MainMenu.ButtonMainMainTextColor);
            TextRoles.Paint(Button.Description, s.MainMenu.ButtonMainSecondaryTextColor);
        }
    }

    public class MainMenuRoundedButtonView : EnvironmentView
    {
        public VeskButton Button;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Button.Alive()) return;
            TextRoles.Sprite(Button.Background, s.MainMenu.ButtonRoundedBackgroundSprite);
            // Background and shadow colours are shared with MainMenuButtonView; only the sprite
            // and the icon colour belong to the rounded shape. Changing a shared colour in the
            // style alters both kinds of button.
            TextRoles.Paint(Button.Background, s.MainMenu.ButtonMainBackgroundColor);
            TextRoles.Paint(Button.Shadow, s.MainMenu.ButtonMainShadowColor);
            TextRoles.Paint(Button.Icon, s.MainMenu.ButtonMainIconColor);
        }
    }

    public class MainMenuDividerView : EnvironmentView
    {
        public SectionDivider Header;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Header.Alive()) Header.SetDecorColor(s.MainMenu.DividerColor); }
    }

    public class MainMenuGameIconView : EnvironmentView
    {
        public List<Graphic> Content = new List<Graphic>();
        public List<Outline> Outlines = new List<Outline>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Paint(Content, s.MainMenu.MainMenuGameIcon.ContentColor);
            // Paint checks its own list, but this loop needs its own test because outlines are
            // coloured by hand.
            if (Outlines == null) return;
            // Outlines are coloured through EffectColor, which Paint does not set. They take the
            // icon's background colour while the content takes the content colour, so the two stay
            // distinct if the style makes them so.
            foreach (var o in Outlines) if (o.Alive()) o.EffectColor = s.MainMenu.MainMenuGameIcon.BackgroundColor;
        }
    }

    public class ProfileDarkCardView : EnvironmentView
    {
        public SectionHeaderView Header;
        public Graphic Background;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Paint(Background, s.Profile.DarkCardBackgroundColor);
            // Header and background are tested separately, so a card without a header still gets
            // its background painted.
            if (Header.Alive()) Header.SetDecorColor(s.Profile.DarkCardHeaderColor);
        }
    }

    public class ProfileDecorView : EnvironmentView
    {
        public SectionDivider Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Target.Alive()) Target.SetDecorColor(s.Profile.DecorColor); }
    }

    public class ProfileDividerView : EnvironmentView
    {
        public SectionDivider Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Target.Alive()) Target.SetDecorColor(s.Profile.DividerColor); }
    }

    public class ProfileLineView : EnvironmentView
    {
        public Graphic Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Profile.LinesColor);
    }

    public class GameHeaderView : EnvironmentView
    {
        public Image Shadow;
        public Image Background;
        public List<Image> AvatarOutlines = new List<Image>();
        public List<Graphic> IconVS = new List<Graphic>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Sprite(Background, s.Game.HeaderBackgroundSprite);
            TextRoles.Paint(Background, s.Game.HeaderBackgroundColor);
            TextRoles.Paint(Shadow, s.Game.HeaderShadowColor);
            TextRoles.Paint(IconVS, s.Game.HeaderIconVsColor);
            // The list is tested here because the loop would fail on null; dead images inside it
            // are skipped by the single-graphic Paint.
            if (AvatarOutlines != null) foreach (var o in AvatarOutlines) TextRoles.Paint(o, s.Game.HeaderAvatarOutlineColor);
        }
    }

    public class GameHeaderButtonView : EnvironmentView
    {
        public VeskButton Target;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Protects the reads of Background and Icon below; each of those may still be missing
            // on its own, which the helpers tolerate.
            if (!Target.Alive()) return;
            TextRoles.Sprite(Target.Background, s.Game.HeaderButtonSprite);
            TextRoles.Paint(Target.Background, s.Game.HeaderButtonBackgroundColor);
            TextRoles.Paint(Target.Icon, s.Game.HeaderButtonIconColor);
        }
    }

    public class GamePlayerName : EnvironmentView
    {
        public Text Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Game.HeaderPlayerNameColor);
    }

    public class OnBoardResultView : EnvironmentView
    {
        public List<Graphic> Targets = new List<Graphic>();
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Targets, s.Game.OnBoardGameResultColor);
    }

    /// <summary>A tab button of the tournaments screen.</summary>
    public class LeaderboardFooterButtonView : EnvironmentView
    {
        public Button SelfButton;
        public Text Text;
        public List<Graphic> Decor = new List<Graphic>();
        /// <summary>
        /// Set it through SetSelected, which repaints; writing the field alone leaves the old look
        /// until the next Invalidate.
        /// </summary>
        public bool IsSelected;
        public Color SelectedColor;
        public Color IdleColor;

        /// <summary>
        /// Exposes the button's own event, so SelfButton must be assigned before this is read.
        /// </summary>
        public UIEvent OnClick => SelfButton.OnClick;

        /// <summary>
        /// Derives both colours from one style colour and repaints with the current selection, so a
        /// tab stays selected across a style change. Colours given earlier through SetDecorColor
        /// are replaced.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            SelectedColor = s.Text.ContentMainColor;
            // Idle is the selected colour at half its opacity: alpha 1 becomes 0.5 and alpha 0.8
            // becomes 0.4.
            IdleColor = SelectedColor.WithAlpha(SelectedColor.A * 0.5f);
            Invalidate();
        }

        /// <summary>
        /// The idle colour comes first; swapping the arguments compiles and inverts the look of the
        /// tabs.
        /// </summary>
        public void SetDecorColor(Color idleColor, Color selectedColor)
        {
            IdleColor = idleColor;
            SelectedColor = selectedColor;
            Invalidate();
        }

        /// <summary>
        /// Affects this tab only. Whoever switches tabs must also deselect the previous one.
        /// </summary>
        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            Invalidate();
        }

        public void Invalidate()
        {
            // The text keeps the selected colour in both states; only the decor shows which tab is
            // chosen.
            TextRoles.Paint(Text, SelectedColor);
            TextRoles.Paint(Decor, IsSelected ? SelectedColor : IdleColor);
        }
    }

    /// <summary>Plays the click sound of its button.</summary>
    public class SoundButtonView : EnvironmentView
    {
        public Button Target;
        public bool OptionButton;

        /// <summary>
        /// Adds the listener once, for the button assigned at that moment; replacing Target
        /// afterwards does not move the listener.
        /// </summary>
        protected override void Start()
        {
            if (!Target.Alive()) return;
            Target.OnClick.AddListener(() =>
            {
                // Tested at each click and not in Start, so a button that gets its environment
                // later still plays its sound from then on.
                if (Environment == null) return;
                var audio = Environment.GetAudioManager();
                if (OptionButton) audio.PlayBtnOptionClick(); else audio.PlayBtnClick();
            });
        }
    }

    public class AllFiveTavlorinIconView : EnvironmentView { }
    public class BlockTavlorinIconView : EnvironmentView { }
    public class DrawTavlorinIconView : EnvironmentView { }
}

namespace Kavlo.UI.View.Styleable
{
    /// <summary>Paints an avatar-like frame (shadow, inner shadow, background) from an avatar style.</summary>
    internal static class FramePainter
    {
        /// <summary>
        /// A null style leaves the whole frame as it was. Otherwise each image is handled
        /// separately, so a frame without an inner shadow, for example, still gets its shadow and
        /// background.
        /// </summary>
        public static void Paint(AvatarStyle style, Image shadow, Image innerShadow, Image background)
        {
            if (style == null) return;
            TextRoles.Paint(shadow, style.ShadowColor);
            TextRoles.Paint(innerShadow, style.InnerShadowColor);
            TextRoles.Sprite(background, style.BackgroundSprite);
            TextRoles.Paint(background, style.BackgroundColor);
        }
    }

    public class StyleableAvatarView : EnvironmentView
    {
        public AvatarView Avatar;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // The avatar is tested first because its three images are read as arguments before
            // FramePainter runs.
            if (Avatar.Alive()) FramePainter.Paint(s.Avatar, Avatar.Shadow, Avatar.InnerShadow, Avatar.Background);
        }
    }

    public class StyleableAvatarPreviewView : EnvironmentView
    {
        public AvatarPreviewView Avatar;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Avatar.Alive()) FramePainter.Paint(s.Avatar, Avatar.Shadow, Avatar.InnerShadow, Avatar.Background);
        }
    }

    public class StyleableCountryView : EnvironmentView
    {
        public CountryView Country;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Uses the avatar style on purpose of the shared frame: country flags and avatars
            // change together when that style is edited.
            if (Country.Alive()) FramePainter.Paint(s.Avatar, Country.Shadow, Country.InnerShadow, Country.Background);
        }
    }

    public class StyleableGameAvatarView : EnvironmentView
    {
        public AvatarView Avatar;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Takes GameHeaderAvatar in place of the general Avatar style, so avatars in the game
            // can look different from those elsewhere. If the style lacks that section, the frame
            // is left unchanged.
            if (Avatar.Alive()) FramePainter.Paint(s.GameHeaderAvatar, Avatar.Shadow, Avatar.InnerShadow, Avatar.Background);
        }
    }

    public class StyleableAwardView : EnvironmentView
    {
        public AwardView Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Target.Alive()) return;
            // Only the counter of the award is styled; the rest of the award keeps its own look.
            TextRoles.Paint(Target.CounterBackground, s.Counter.BackgroundColor);
            TextRoles.Paint(Target.TVCountValue, s.Counter.TextColor);
        }
    }

    public class StyleableLeaderboardRowItemView : EnvironmentView
    {
        public LeaderboardRowItemView Target;
        /// <summary>
        /// Read only when a style arrives, so set it before then; switching it later does not
        /// restyle the row.
        /// </summary>
        public bool TournamentMode;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Target.Alive()) return;
            // Both modes supply the same set of values, so the painting below is shared and only
            // the source differs.
            var item = TournamentMode ? s.TournamentItem : s.LeaderboardItem;
            // A style without the chosen section leaves the row as it is; there is no fallback to
            // the other section.
            if (item == null) return;
            TextRoles.Sprite(Target.Background, item.Background);
            TextRoles.Paint(Target.Shadow, item.ShadowColor);
            TextRoles.Paint(Target.Background, item.BackgroundColor);
            TextRoles.Sprite(Target.PositionBackground, item.PositionBackground);
            TextRoles.Paint(Target.PositionBackground, item.PositionBackgroundColor);
            TextRoles.Paint(Target.Position, item.PositionTextColor);
            TextRoles.Paint(Target.UserName, item.UserNameColor);
            TextRoles.Paint(Target.UserScore, item.UserScoreColor);
            TextRoles.Paint(Target.PositionOutline, item.PositionOutlineColor);
            TextRoles.Paint(Target.Decor, item.DecorColor);
        }
    }

    public class StyleableScoreView : EnvironmentView
    {
        public ScoreTextView ScoreText;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!ScoreText.Alive()) return;
            TextRoles.Paint(ScoreText.Target, s.Game.HeaderActiveScoreColor);
            // The placeholder colour goes through the score view's own method, while the active
            // colour is painted straight onto its text. The Alive test above covers both.
            ScoreText.SetPlaceholderColor(s.Game.HeaderPlaceholerScoreColor);
        }
    }
}
