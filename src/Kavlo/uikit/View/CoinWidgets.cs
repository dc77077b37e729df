/*
 * Holds the small widgets of the coin, reward, gift and statistics screens, with two helpers they
 * share. WidgetText turns numbers and days into text, switches nodes and paints graphics;
 * VisibilityToggle drives the enter and exit animations of the widgets that keep a visible flag.
 * Callers push values in through Bind and Set methods, and the widgets keep only what they need to
 * repaint themselves. Those based on EnvironmentView also take their colours from the active
 * style, while the others rely on the colours they were given.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    static class WidgetText
    {
        /// <summary>
        /// The invariant culture adds no group separators and keeps the minus sign the same
        /// everywhere: 12500 gives "12500".
        /// </summary>
        public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>"DAY 3": the localised word upper-cased, a space, the number.</summary>
        public static string Day(int day) => LocalizationUtils.ToText(StringID.Day).ToUpper(CultureInfo.CurrentCulture) + " " + Num(day);

        /// <summary>
        /// Nodes that are not alive are skipped, so a widget can leave an optional node unassigned.
        /// </summary>
        public static void Show(Node n, bool shown) { if (n.Alive()) n.SetActive(shown); }

        public static void Paint(List<Graphic> graphics, Color c) => TextRoles.Paint(graphics, c);
    }

    /// <summary>Plays the enter or exit animation of a widget that is shown and hidden.</summary>
    static class VisibilityToggle
    {
        /// <summary>
        /// The flag is passed by ref so that the widget's own field changes here. Returns true only
        /// when the state really changed; the SetVisible methods below ignore the result.
        /// </summary>
        public static bool Set(ref bool isVisible, bool visible, AbstractAnimation enter, AbstractAnimation exit)
        {
            if (isVisible == visible) return false;
            // The flag flips before any animation runs, so IsVisible reports the requested state
            // and not whether the animation has finished.
            isVisible = visible;
            var stop = visible ? exit : enter;
            var play = visible ? enter : exit;
            // The opposite animation is stopped first; otherwise both could drive the same widget
            // when it is toggled halfway through. Hiding during the enter animation stops enter,
            // then plays exit.
            if (stop.Alive() && stop.IsPlaying) stop.Stop();
            if (play.Alive() && !play.IsPlaying) play.Play();
            return true;
        }
    }

    /// <summary>A coin price, with a "hot" mark for offers.</summary>
    public class PriceView : Component
    {
        public Node IndicatorHot;
        public Node RegularPrice;
        public Text TVAmout;

        public int Price { get; set; }
        public bool IsHot { get; private set; }

        public void SetHot(bool hot)
        {
            IsHot = hot;
            WidgetText.Show(IndicatorHot, hot);
        }

        public void SetPrice(int amount)
        {
            // The text is written for any amount, but the price node shows only above zero: 0
            // writes "0" and hides RegularPrice.
            TVAmout.Value = WidgetText.Num(amount);
            WidgetText.Show(RegularPrice, amount > 0);
        }
    }

    /// <summary>The player's coin balance.</summary>
    public class BalanceView : Component
    {
        public Text TVBalance;
        public Button SelfButton;

        /// <summary>
        /// This is the button's event itself, so SelfButton must be assigned before anyone
        /// subscribes.
        /// </summary>
        public UIEvent OnClick => SelfButton.OnClick;
        public void SetBalance(int balance) => TVBalance.Value = WidgetText.Num(balance);
    }

    public class BalanceHeaderView : Component
    {
        public BalanceView Balance;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        /// <summary>
        /// False until the first SetVisible(true), so hiding a header that was never shown plays
        /// nothing.
        /// </summary>
        [NonSerialized] bool _visible;

        public bool IsVisible => _visible;
        public void SetVisible(bool visible) => VisibilityToggle.Set(ref _visible, visible, EnterAnimation, ExitAnimation);
    }

    /// <summary>The main menu's dim zone; a tap on any of its buttons calls <see cref="OnClick"/>.</summary>
    public class DarkZoneView : Component
    {
        public Button[] DimButtons = Array.Empty<Button>();
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;
        /// <summary>
        /// A plain delegate, not an event: assigning it replaces the earlier handler.
        /// </summary>
        public Action OnClick;
        [NonSerialized] bool _visible;

        public bool IsVisible => _visible;

        protected override void Start()
        {
            if (DimButtons == null) return;
            // Listeners are attached once, to the buttons present at this point; a button put into
            // the array later gets none. OnClick is looked up at tap time, so it can be set after
            // Start.
            foreach (var b in DimButtons) if (b.Alive()) b.OnClick.AddListener(() => OnClick?.Invoke());
        }

        public void SetVisible(bool visible) => VisibilityToggle.Set(ref _visible, visible, EnterAnimation, ExitAnimation);
    }

    /// <summary>
    /// Toggles the step-completed notice through the shared helper, so asking twice for the same
    /// state does not restart its animation.
    /// </summary>
    public class RewardedStepCompletedView : Component
    {
        public Text TVLevel;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        [NonSerialized] bool _visible;

        public bool IsVisible => _visible;
        public void SetVisible(bool visible) => VisibilityToggle.Set(ref _visible, visible, EnterAnimation, ExitAnimation);
    }

    /// <summary>The watch-an-advertisement button, with a loading state.</summary>
    public class RewardCoinButtonView : Component
    {
        public Text TVName;
        public Button SelfButton;
        public Node Content;
        public Node ProgressBar;
        public Node MainContent;
        public Node TimerContent;
        public Text TVTimer;

        public UIEvent OnClick => SelfButton.OnClick;

        /// <summary>
        /// Loading swaps Content for ProgressBar and blocks the button, so a second tap cannot
        /// start another request while one is pending.
        /// </summary>
        public void SetState(bool isLoading)
        {
            WidgetText.Show(Content, !isLoading);
            WidgetText.Show(ProgressBar, isLoading);
            if (SelfButton.Alive()) SelfButton.Interactable = !isLoading;
        }

        public void SetText(string text) => TVName.Value = text;
    }

    /// <summary>One rung of the rewarded-coins ladder.</summary>
    public class RewardCoinPhaseView : EnvironmentView
    {
        public enum StatusState { Locked = 0, Active = 1, Completed = 2 }

        public Text TVValue;
        public Text TVLevel;
        public Node StateLocked;
        public Node StateActive;
        public Node StateCompleted;
        /// <summary>
        /// Both colours are overwritten by a style that has a CoinsShop section; without one, the
        /// values set on the component stay in use.
        /// </summary>
        public Color ColorActive;
        public Color ColorDisabled;
        /// <summary>
        /// Writing this field directly changes IsActive, IsDone and IsLocked but not the nodes or
        /// colours; SetState updates them together.
        /// </summary>
        public StatusState Status;
        public List<Graphic> Content = new List<Graphic>();

        public int RewardValue { get; private set; }
        public bool IsActive => Status == StatusState.Active;
        public bool IsDone => Status == StatusState.Completed;
        public bool IsLocked => Status == StatusState.Locked;

        /// <summary>
        /// Level comes before reward, and both are ints, so swapped arguments still compile.
        /// BindView(3, 50, Locked) shows level "3" and value "50".
        /// </summary>
        public void BindView(int level, int reward, StatusState newState)
        {
            TVLevel.Value = WidgetText.Num(level);
            RewardValue = reward;
            TVValue.Value = WidgetText.Num(reward);
            SetState(newState);
        }

        /// <summary>
        /// Exactly one state node is switched on for a defined state, then the content is repainted
        /// to match.
        /// </summary>
        public void SetState(StatusState state)
        {
            Status = state;
            WidgetText.Show(StateActive, state == StatusState.Active);
            WidgetText.Show(StateCompleted, state == StatusState.Completed);
            WidgetText.Show(StateLocked, state == StatusState.Locked);
            Invalidate();
        }

        /// <summary>
        /// Locked and completed rungs share the disabled colour; their state nodes tell them apart.
        /// </summary>
        public void Invalidate() => WidgetText.Paint(Content, Status == StatusState.Active ? ColorActive : ColorDisabled);

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (s.CoinsShop == null) return;
            ColorActive = s.CoinsShop.RewardCoinPhaseActive;
            ColorDisabled = s.CoinsShop.RewardCoinPhaseDisabled;
            // Repaints with the current Status, so the result is the same whether the style or
            // BindView comes first.
            Invalidate();
        }
    }

    /// <summary>One day of the daily gift.</summary>
    public class DailyGiftPhase : Component
    {
        public enum PhaseState { Locked = 0, Active = 1, Completed = 2 }

        public Text GiftText;
        public Text DayText;
        /// <summary>
        /// This view does not listen to styles, so whoever owns it has to pass in both colours
        /// through the setters below.
        /// </summary>
        public Color ActiveContentColor;
        public Color DisabledContentColor;
        public Node StateCompleted;
        public Node StateActive;
        public Node StateLocked;
        public List<Graphic> Content = new List<Graphic>();
        public PhaseState State;

        public int GiftValue { get; private set; }
        public int Day { get; private set; }
        public bool IsActive => State == PhaseState.Active;
        public bool IsCompleted => State == PhaseState.Completed;
        public bool IsLocked => State == PhaseState.Locked;

        /// <summary>
        /// Reward comes before day here, unlike the day-first BindView methods of the overlay and
        /// reward views. BindView(50, 3, Active) writes "50" as the gift and 3 as the day number.
        /// </summary>
        public void BindView(int reward, int day, PhaseState state)
        {
            GiftValue = reward;
            GiftText.Value = WidgetText.Num(reward);
            State = state;
            SetDay(day);
            SetState(state);
        }

        /// <summary>
        /// Keeps the number next to the text, so Day can be read back without parsing a localised
        /// string.
        /// </summary>
        public void SetDay(int day)
        {
            Day = day;
            DayText.Value = WidgetText.Day(day);
        }

        /// <summary>
        /// Repeating the present state is harmless: it sets the same nodes and paints the same
        /// colour again.
        /// </summary>
        public void SetState(PhaseState state)
        {
            State = state;
            WidgetText.Show(StateActive, state == PhaseState.Active);
            WidgetText.Show(StateLocked, state == PhaseState.Locked);
            WidgetText.Show(StateCompleted, state == PhaseState.Completed);
            Invalidate();
        }

        /// <summary>
        /// Only the active day uses the active colour; locked and completed days both use the
        /// disabled one.
        /// </summary>
        public void Invalidate() => WidgetText.Paint(Content, State == PhaseState.Active ? ActiveContentColor : DisabledContentColor);

        /// <summary>
        /// Repaints at once, so colours may arrive before or after BindView.
        /// </summary>
        public void SetActiveContentColor(Color color) { ActiveContentColor = color; Invalidate(); }
        public void SetDisabledContentColor(Color color) { DisabledContentColor = color; Invalidate(); }
    }

    /// <summary>
    /// Fills the gift overlay in one call; nothing is stored, so the texts are the only record of
    /// the values.
    /// </summary>
    public class DailyGiftOverlayView : Component
    {
        public Text TVDay;
        public Text TVBonus;

        public void BindView(int day, int bonus)
        {
            TVDay.Value = WidgetText.Day(day);
            TVBonus.Value = WidgetText.Num(bonus);
        }
    }

    /// <summary>
    /// Shows a day and its bonus; each can also be set alone, leaving the other text as it was.
    /// </summary>
    public class CoinsRewardView : Component
    {
        public Text TVDay;
        public Text TVBonus;

        public void BindView(int day, int bonus) { SetDay(day); SetBonus(bonus); }
        public void SetDay(int day) => TVDay.Value = WidgetText.Day(day);
        public void SetBonus(int bonus) => TVBonus.Value = WidgetText.Num(bonus);
    }

    /// <summary>The main menu's tournament card.</summary>
    public class CardTournamentView : EnvironmentView
    {
        public Button SelfButton;
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;
        public Text TVTimeRemains;
        public Text TVUserName;
        public Text TVScore;
        public Text TVPlace;
        public Action OnClick;

        protected override void OnAwake()
        {
            // Taps go through a lambda that reads OnClick when pressed, so handlers can be
            // assigned after the card wakes.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClick?.Invoke());
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // This can run during Awake, before OnAwake. A style with no CardTournament section
            // changes nothing.
            if (s.CardTournament != null) SetContentColor(s.CardTournament.ContentColor);
        }

        public void SetContentColor(Color color)
        {
            // Kept so that the last applied colour can be read back; painting uses the argument.
            ContentColor = color;
            WidgetText.Paint(Content, color);
        }

        public void SetTimeRemains(string text) => TVTimeRemains.Value = text;
        public void SetUserName(string name) => TVUserName.Value = name;
        public void SetScore(int score) => TVScore.Value = WidgetText.Num(score);
        public void SetPlace(int place) => TVPlace.Value = WidgetText.Num(place);
    }

    public class GameStatsPreviewView : Component
    {
        public Text TVPlayed;
        public Text TVWon;
        public Text TVLost;

        /// <summary>
        /// The three numbers are shown as given; nothing checks that won and lost add up to total.
        /// </summary>
        public void SetValues(int total, int won, int lost)
        {
            TVPlayed.Value = WidgetText.Num(total);
            TVWon.Value = WidgetText.Num(won);
            TVLost.Value = WidgetText.Num(lost);
        }
    }
}
