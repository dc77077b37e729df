/*
 * Supplies small UI building blocks: buttons, settings rows, panel shells, pager pages, measuring
 * markers and result data. The components hold references to child widgets and pass values through
 * to them, keeping little state beyond a colour or a selected flag. Settings rows share
 * recolouring through ContentView, and the two panel shells route visibility through
 * PanelVisibility, which plays animation groups instead of switching nodes itself. Taps surface as
 * the button's own event, so reacting to them is up to subscribers. Widgets behind the plain text
 * and click properties must be assigned before those are used.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>A button with a background, a shadow and an icon.</summary>
    public class VeskButton : Component
    {
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image Icon;

        public UIEvent OnClick => SelfButton.OnClick;
    }

    /// <summary>A big menu button with a title and a description line.</summary>
    public class VeskMainButton : VeskButton
    {
        public Text Title;
        public Text Description;

        public string TitleText { get => Title.Value; set => Title.Value = value; }
        public string DescriptionText { get => Description.Value; set => Description.Value = value; }
    }

    /// <summary>A key and a value on one row, with a line under them.</summary>
    public class VeskKeyValueView : Component
    {
        public Text Key;
        public Text Value;
        public Graphic Line;

        /// <summary>
        /// Reads and writes go straight to the text widget, so a change made on the widget itself
        /// shows up here too.
        /// </summary>
        public string KeyText { get => Key.Value; set => Key.Value = value; }
        public string ValueText { get => Value.Value; set => Value.Value = value; }
    }

    /// <summary>One quick-chat phrase that can be tapped.</summary>
    public class MessagePreviewView : Component
    {
        public Button SelfButton;
        public Image Background;
        public Text Message;
        /// <summary>
        /// Receives the tapped view itself, so one handler can serve many phrases and still tell
        /// which was chosen.
        /// </summary>
        public Action<MessagePreviewView> OnClickListener;

        public UIEvent OnClick => SelfButton.OnClick;

        protected override void Awake()
        {
            // The lambda reads OnClickListener at tap time, so the listener can be set or replaced
            // after Awake. The button must already be assigned here, or its taps don't reach the
            // listener.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        public void SetMessage(string message) => Message.Value = message;
    }

    /// <summary>Decor graphics that share one colour.</summary>
    public class SectionDivider : Component
    {
        public Color DecorColor;
        public List<Graphic> Decor = new List<Graphic>();

        public void SetDecorColor(Color color)
        {
            // Stored before the null check, so DecorColor is up to date even when there is nothing
            // to paint.
            DecorColor = color;
            if (Decor == null) return;
            foreach (var g in Decor) if (g.Alive()) g.Color = color;
        }
    }

    /// <summary>A section divider with a title.</summary>
    public class SectionHeaderView : SectionDivider
    {
        public Text Title;
        public string Text { get => Title.Value; set => Title.Value = value; }
    }

    /// <summary>Content graphics that share one colour; the base of the settings rows.</summary>
    public class ContentView : Component
    {
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        public void SetContentColor(Color color)
        {
            // Graphics added to Content after this call keep their own colour until the next call.
            ContentColor = color;
            if (Content == null) return;
            foreach (var g in Content) if (g.Alive()) g.Color = color;
        }
    }

    /// <summary>
    /// The row and its check box each hold a selected flag. Go through SetSelected to change them
    /// together; writing IsSelected directly leaves the box as it was.
    /// </summary>
    public class SettingsCheckBoxItemView : ContentView
    {
        public CheckBoxView CheckBox;
        public Text TVText;
        public Image Icon;
        public Button SelfButton;
        public bool IsSelected;

        public UIEvent OnClick => SelfButton.OnClick;
        public void SetText(string text) => TVText.Value = text;

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            CheckBox.SetSelected(selected);
        }
    }

    /// <summary>
    /// The value text is display only: the row keeps no typed value, so the caller turns its
    /// setting into a string first.
    /// </summary>
    public class SettingsChoiceItemView : ContentView
    {
        public Text TVText;
        public Text TVValue;
        public Image Icon;
        public Image Arrow;
        public Button SelfButton;

        public UIEvent OnClick => SelfButton.OnClick;
        public void SetValue(string value) => TVValue.Value = value;
    }

    public class SettingsLinkItemView : ContentView
    {
        public Text TVText;
        public Image Icon;
        public Image Arrow;
        public Button SelfButton;

        public UIEvent OnClick => SelfButton.OnClick;
    }

    /// <summary>
    /// Selection is shown by switching the indicator's node on and off. A tap only raises OnClick;
    /// the flag changes when SetSelected is called.
    /// </summary>
    public class CheckBoxView : Component
    {
        public Image Background;
        public Image IndicatorSelected;
        public Button SelfButton;
        public bool IsSelected;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            // A missing indicator is tolerated: the flag above is still updated, there is just
            // nothing to show it.
            if (IndicatorSelected.Alive()) IndicatorSelected.Node.SetActive(selected);
        }

        public void SetColor(Color color)
        {
            if (Background.Alive()) Background.Color = color;
            if (IndicatorSelected.Alive()) IndicatorSelected.Color = color;
        }
    }

    /// <summary>Shell of the advertisement break.</summary>
    public class AdBreakView : Component
    {
        public Node Content;
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;

        /// <summary>
        /// Reads the node rather than a stored request, so after SetVisible it changes only once
        /// the content is actually switched.
        /// </summary>
        public bool isVisible => Content.ActiveSelf;

        public void SetVisible(bool visible) => PanelVisibility.Set(Content, EnterAnimation, ExitAnimation, visible);
    }

    /// <summary>Shell of the end-of-game panel.</summary>
    public class GameOverView : Component
    {
        public Node Content;
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;
        public List<Vesk.Animations.AbstractAnimation> OnWinAnimations = new List<Vesk.Animations.AbstractAnimation>();
        public List<Vesk.Animations.AbstractAnimation> OnLoseAnimations = new List<Vesk.Animations.AbstractAnimation>();
        public Action OnEnterAnimationCompleteListener;
        public Action OnExitAnimationCompleteListener;
        public Action OnSFXListener;

        public bool IsVisible => Content.ActiveSelf;

        public void SetVisible(bool visible) => PanelVisibility.Set(Content, EnterAnimation, ExitAnimation, visible);

        /// <summary>
        /// Forwards to a listener that is looked up at call time and may be null, in which case the
        /// call does nothing.
        /// </summary>
        public void OnEnterAnimationComplete() => OnEnterAnimationCompleteListener?.Invoke();
        public void OnExitAnimationComplete() => OnExitAnimationCompleteListener?.Invoke();
        public void OnSFX() => OnSFXListener?.Invoke();
    }

    /// <summary>
    /// Shared show and hide logic of the panel shells. It compares the request with the content's
    /// active state and plays the group for the needed change.
    /// </summary>
    static class PanelVisibility
    {
        // The groups switch the content themselves; a request that matches the state does nothing.
        public static void Set(Node content, AnimationGroup enter, AnimationGroup exit, bool visible)
        {
            bool shown = content.ActiveSelf;
            // Active content with visible false plays exit; inactive content with visible true
            // plays enter. If the needed group is missing, the content keeps its state, because
            // SetActive is not called here.
            if (shown && !visible) { if (exit.Alive()) exit.Play(); }
            else if (!shown && visible) { if (enter.Alive()) enter.Play(); }
        }
    }

    /// <summary>The "VS" badge between two players.</summary>
    public class IconVS : Component
    {
        public Image Background;
        public Text Text;
        public Color Color;
    }

    /// <summary>One page of a <see cref="VeskViewPager"/> with its four transition groups.</summary>
    public class PageView : Component
    {
        public AnimationGroup ExitToLeftAnimation;
        public AnimationGroup ExitToRightAnimation;
        public AnimationGroup EnterFromLeftAnimation;
        public AnimationGroup EnterFromRightAnimation;
        public Node Content;

        /// <summary>
        /// A page without live content counts as hidden, so a pager searching for its visible page
        /// passes over it.
        /// </summary>
        public bool IsVisible => Content.Alive() && Content.ActiveSelf;

        /// <summary>
        /// True while one or more of the four groups is playing; the pager refuses to open another
        /// page during that time.
        /// </summary>
        public bool InTransaction =>
            Playing(ExitToLeftAnimation) || Playing(ExitToRightAnimation) || Playing(EnterFromLeftAnimation) || Playing(EnterFromRightAnimation);

        /// <summary>
        /// An unassigned or dead group counts as not playing, so a page may leave out transitions.
        /// </summary>
        static bool Playing(AnimationGroup g) => g.Alive() && g.IsPlaying;
    }

    public class LeaderboardPageView : PageView
    {
        public LeaderboardAvatarView AvatarMain;
        public LeaderboardAvatarView AvatarLeft;
        public LeaderboardAvatarView AvatarRight;
        public Node LeaderboardScrollContent;
        public RectTransform Viewport;
        public SectionHeaderView SeasonHeader;
        public Node PBLoader;
        public Node Body;
        public Node EmptyView;
        public Node EmptyViewLeaderboardUsers;

        /// <summary>
        /// Half the viewport height with X fixed at 0: a viewport 600 high gives (0, 300).
        /// </summary>
        public Vector2 GetScrollRectCenter => new Vector2(0, Viewport.RectSize.Y / 2f);
    }

    /// <summary>Marker nodes on the edges of a rectangle, for measuring it in world units.</summary>
    public class UIBounds : Component
    {
        public Node TopLeft, TopRight, BottomLeft, BottomRight, Center, CenterLeft, CenterRight, CenterTop, CenterBottom;

        /// <summary>
        /// Difference of world X between the side markers: right at 3 and left at -2 gives 5. Both
        /// markers must be assigned.
        /// </summary>
        public float Width => CenterRight.Transform.Position.X - CenterLeft.Transform.Position.X;
        public float Height => CenterTop.Transform.Position.Y - CenterBottom.Transform.Position.Y;
        /// <summary>
        /// Comes from this component's own rectangle, not from the markers, so it can differ from
        /// Width in scale.
        /// </summary>
        public float WigthUI => RectTransform.RectSize.X;
        public float HeightUI => RectTransform.RectSize.Y;
    }
}

namespace Vesk.UIKit.Model
{
    /// <summary>
    /// A class, so holders of the same instance see each other's changes to the round's scores.
    /// </summary>
    public class RoundResultViewData
    {
        public int Round { get; set; }
        public bool HumanWins { get; set; }
        public int HumanDeadwoodScore { get; set; }
        public int OpponentDeadwoodScore { get; set; }
        public int HumanBonusScore { get; set; }
        public int OpponentBonusScore { get; set; }
        public int HumanResultScore { get; set; }
        public int OpponentResultScore { get; set; }
    }

    /// <summary>
    /// A struct, so assignment copies it; the default value has IsWin false and zero scores.
    /// </summary>
    public struct GameResultViewData
    {
        public bool IsWin { get; set; }
        public int ItemScoreI { get; set; }
        public int ItemScoreII { get; set; }
        public int ItemScoreIII { get; set; }
    }
}
