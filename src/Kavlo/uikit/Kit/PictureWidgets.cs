/*
 * Holds the widgets that show pictures, scores and leaderboard places, the pager that switches
 * pages, and the folders and remote loader they share. A picture setter turns a name or path into
 * a sprite, either at once from Resources or later through WidgetPictures.RemoteLoader. The avatar
 * widgets number their requests because remote answers can come late or out of order. The row and
 * podium widgets take their colours from LeaderboardColors. VeskViewPager plays the transitions of
 * its PageView items and tells listeners which page opens. Parts that are checked with Alive may
 * be missing from a layout.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>Where the widgets get pictures from: the resource folders and the remote image loader.</summary>
    public static class WidgetPictures
    {
        public const string AvatarsFolder = "VeskAvatars/";
        public const string AwardsFolder = "VeskAwards/";
        public const string CountriesFolder = "VeskCountries/";
        public const string EmojiFolder = "VeskEmoji/";
        /// <summary>
        /// A path with this text anywhere in it is loaded from AvatarsFolder. The avatar widgets
        /// test for it before IsRemote, so an address that contains it counts as local.
        /// </summary>
        public const string LocalAvatarMark = "vesk_avatar_";

        /// <summary>Asks for a picture at an http(s) address; the callback gets the sprite or null. Replaceable for tests.</summary>
        public static Action<string, Action<Sprite>> RemoteLoader = LoadThroughOmbrel;

        /// <summary>
        /// Finds the scheme anywhere in the text, in lower case only. The path must not be null;
        /// the avatar widgets return on empty paths before they ask.
        /// </summary>
        public static bool IsRemote(string path) => path.Contains("https://") || path.Contains("http://");

        static void LoadThroughOmbrel(string url, Action<Sprite> done)
            => Ombrel.get().CreateJob().SetCheckInto(false).setMaxSize(Ombrel.MaxAvatarSide, Ombrel.MaxAvatarSide).load(url).withEndSpriteAction(done).start();
    }

    /// <summary>A player's picture: a local avatar, a remote one, or a stub for none.</summary>
    public class AvatarView : Component
    {
        public enum DisplayMode { Main = 0, Other = 1 }

        public DisplayMode Mode;
        public Image IVAvatar;
        public Image Background;
        public Image Shadow;
        public Image InnerShadow;
        public Node AvatarMain;
        public Node StubNoneMain;
        public Node StubNoneOther;

        // Bumped by every request, so an answer for an earlier path is dropped.
        [NonSerialized] int _request;

        public void SetAvatarPath(string path)
        {
            // Empty paths are counted too, so a row reset to no avatar ignores the answer to its
            // earlier request.
            int request = ++_request;
            if (string.IsNullOrEmpty(path)) { DisplayStub(); return; }
            if (path.Contains(WidgetPictures.LocalAvatarMark))
            {
                var sprite = Resources.Load<Sprite>(WidgetPictures.AvatarsFolder + path);
                if (sprite == null) DisplayStub(); else DisplayAvatar(sprite);
                return;
            }
            // A reused row shows the stub, never the previous record's picture, until its own arrives.
            DisplayStub();
            // A path that is neither local nor remote ends here with the stub showing.
            if (!WidgetPictures.IsRemote(path)) return;
            WidgetPictures.RemoteLoader(path, sprite =>
            {
                // If path A was request 1 and path B request 2, the late answer for A finds
                // _request at 2 and leaves. The Alive test covers a view that is gone by then.
                if (request != _request || !this.Alive()) return;
                OnRemoteAvatarLoaded(sprite);
            });
        }

        public void OnRemoteAvatarLoaded(Sprite sprite)
        {
            if (sprite == null) DisplayStub(); else DisplayAvatar(sprite);
        }

        public void DisplayStub()
        {
            // Mode turns one stub on and the other off, so this can be called again after Mode
            // changes.
            if (StubNoneOther.Alive()) StubNoneOther.SetActive(Mode == DisplayMode.Other);
            if (StubNoneMain.Alive()) StubNoneMain.SetActive(Mode == DisplayMode.Main);
            if (AvatarMain.Alive()) AvatarMain.SetActive(false);
        }

        /// <summary>
        /// The callers in this class send a null sprite to DisplayStub instead, because this method
        /// turns the picture node on whatever it is given.
        /// </summary>
        public void DisplayAvatar(Sprite sprite)
        {
            if (IVAvatar.Alive()) IVAvatar.Sprite = sprite;
            if (StubNoneMain.Alive()) StubNoneMain.SetActive(false);
            if (StubNoneOther.Alive()) StubNoneOther.SetActive(false);
            if (AvatarMain.Alive()) AvatarMain.SetActive(true);
        }
    }

    /// <summary>An avatar in the picker, with a selection mark.</summary>
    public class AvatarPreviewView : Component
    {
        public Image ImageAvatar;
        public Node IndicatorSelected;
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image InnerShadow;
        public bool IsSelected;
        public string AvatarPath;

        [NonSerialized] int _request;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetAvatarPath(string path)
        {
            // An empty path keeps the current avatar and takes no request number, so a load
            // already under way can still land.
            if (string.IsNullOrEmpty(path)) return;
            int request = ++_request;
            AvatarPath = path;
            if (path.Contains(WidgetPictures.LocalAvatarMark))
            {
                var sprite = Resources.Load<Sprite>(WidgetPictures.AvatarsFolder + path);
                if (sprite == null) { Log.Warning("no avatar at path: " + path); return; }
                ImageAvatar.Sprite = sprite;
                return;
            }
            if (!WidgetPictures.IsRemote(path)) return;
            WidgetPictures.RemoteLoader(path, sprite =>
            {
                if (request != _request || !this.Alive()) return;
                // A failed load keeps the sprite already shown, although AvatarPath has held the
                // new path since the request began.
                if (sprite == null) { Log.Warning("no avatar at URL path"); return; }
                ImageAvatar.Sprite = sprite;
            });
        }

        public void SetAvatar(Sprite sprite)
        {
            if (sprite == null) return;
            ++_request;
            // AvatarPath now holds the sprite's name, which need not be a path that SetAvatarPath
            // could load.
            AvatarPath = sprite.Name;
            ImageAvatar.Sprite = sprite;
        }

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            if (IndicatorSelected.Alive()) IndicatorSelected.SetActive(selected);
        }
    }

    /// <summary>A country flag in a frame.</summary>
    public class CountryView : Component
    {
        public Image Flag;
        public Image Shadow;
        public Image InnerShadow;
        public Image Background;

        public void SetCountry(string code)
        {
            var sprite = string.IsNullOrEmpty(code) ? null : Resources.Load<Sprite>(WidgetPictures.CountriesFolder + code.ToLowerInvariant());
            if (!Flag.Alive()) return;
            if (sprite == null)
            {
                // A reused row must not keep the previous record's flag.
                Flag.Enabled = false;
                return;
            }
            Flag.Enabled = true;
            Flag.Sprite = sprite;
        }
    }

    /// <summary>An award picture with a counter for more than one.</summary>
    public class AwardView : Component
    {
        public Image IVAward;
        public Button SelfButton;
        public Node ContainerCounter;
        public Image CounterBackground;
        public Text TVCountValue;
        public bool ViewOnly;
        public Action<AwardView> OnClick;

        protected override void Start()
        {
            // The tap is wired once, by the value ViewOnly has at this moment.
            if (ViewOnly || !SelfButton.Alive()) return;
            SelfButton.OnClick.AddListener(() => OnClick?.Invoke(this));
        }

        public void SetAward(string awardName, int count)
        {
            if (string.IsNullOrEmpty(awardName))
            {
                Log.Warning("You can not setup award type to none");
                return;
            }
            IVAward.Sprite = Resources.Load<Sprite>(WidgetPictures.AwardsFolder + awardName);
            if (ViewOnly) return;
            // A count of 3 shows the counter; 1 or less hides it, though the number is still
            // written to the text below.
            if (ContainerCounter.Alive()) ContainerCounter.SetActive(count > 1);
            if (TVCountValue.Alive()) TVCountValue.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One chat emoji, tappable.</summary>
    public class EmojiView : Component
    {
        public Button SelfButton;
        public Color ShadowColor;
        public Image IVEmoji;
        public Image Shadow;
        public Action<EmojiView> OnClickListener;
        public string Emoji;

        public UIEvent OnClick => SelfButton.OnClick;

        protected override void Awake()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        /// <summary>
        /// An empty path clears name, colours and sprite; a picture that is not found turns only
        /// the colours clear and logs a warning; a found one sets all three.
        /// </summary>
        public void SetEmoji(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                Emoji = null;
                Paint(Color.Clear, Color.Clear);
                IVEmoji.Sprite = null;
                return;
            }
            var sprite = Resources.Load<Sprite>(WidgetPictures.EmojiFolder + path);
            if (sprite == null)
            {
                Paint(Color.Clear, Color.Clear);
                Log.Warning("no emoji at path: " + path);
                return;
            }
            Emoji = path;
            Paint(Color.White, ShadowColor);
            IVEmoji.Sprite = sprite;
        }

        /// <summary>
        /// Tints do the hiding: clear makes an image invisible with its node still active, and
        /// white shows the sprite in its own colours.
        /// </summary>
        void Paint(Color emoji, Color shadow)
        {
            if (IVEmoji.Alive()) IVEmoji.Color = emoji;
            if (Shadow.Alive()) Shadow.Color = shadow;
        }
    }

    /// <summary>An emoji that bounces when it changes.</summary>
    public class EmojiStateView : Component
    {
        public EmojiView Target;
        public Node EmojiHandler;
        public AnimationGroup EmojiStateChangedAnimation;

        public void SetEmoji(string emoji)
        {
            // The old name must be read before the next line can replace it. An empty name on
            // either side counts as a change, so going from no emoji to no emoji still restarts
            // the bounce.
            bool changed = !(!string.IsNullOrEmpty(emoji) && !string.IsNullOrEmpty(Target.Emoji) && emoji == Target.Emoji);
            Target.SetEmoji(emoji);
            var anim = EmojiStateChangedAnimation;
            if (!anim.Alive()) return;
            if (changed)
            {
                if (anim.IsPlaying) anim.Stop();
                anim.Play();
            }
            else if (!anim.IsPlaying) anim.Play();
        }
    }

    /// <summary>A score with leading zeros in a placeholder colour up to the width of the largest score.</summary>
    public class ScoreTextView : Component
    {
        public Text Target;
        public Color PlaceholderColor;
        /// <summary>
        /// Read only while PlaceholderLength is 0, to work out the width on a SetScore call. Once a
        /// width is set, a new maximum has to go through SetMaxScore.
        /// </summary>
        public int MaxScore;
        public int Score;
        public int PlaceholderLength;

        public int CurrentScore { get; private set; }

        /// <summary>
        /// Keeps just the digit count, so 500 gives 3. The text follows at the next SetScore.
        /// </summary>
        public void SetMaxScore(int maxScore) => PlaceholderLength = Decimal(maxScore).Length;

        /// <summary>
        /// With a width of 4, a score of 45 becomes two tinted zeros and then 45, and 0 becomes
        /// four tinted zeros with no digit of its own. A negative score is drawn like 0, while
        /// CurrentScore keeps its real value.
        /// </summary>
        public void SetScore(int score)
        {
            if (PlaceholderLength == 0 && MaxScore > 0) SetMaxScore(MaxScore);
            int digits = score > 0 ? Decimal(score).Length : 0;
            string shown = score > 0 ? Decimal(score) : "";
            CurrentScore = score;
            // Goes below zero when the score has more digits than the placeholder; the test on the
            // next line then adds no zeros, since a negative repeat count would throw.
            int zeros = PlaceholderLength - digits;
            Target.Value = "<color=#" + PlaceholderColor.ToHtmlRGBA() + ">" + (zeros > 0 ? new string('0', zeros) : "") + "</color>" + shown;
        }

        public void SetPlaceholderColor(Color color)
        {
            PlaceholderColor = color;
            // The colour is written into the text as a tag, so the score has to be drawn again for
            // it to show.
            SetScore(CurrentScore);
        }

        static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Pages of which exactly one shows; switching plays the leaving and entering groups.</summary>
    public class VeskViewPager : Component
    {
        public PageView[] Pages = Array.Empty<PageView>();
        /// <summary>
        /// Stays null until the first AddOnPageOpenListener call creates it, which is why it is
        /// raised through a null check.
        /// </summary>
        [NonSerialized] public Vesk.Flow.Generic.EventsSource<int> OnPageOpenEvent;

        /// <summary>
        /// Worked out from the pages on every read, so there is no stored index to fall out of
        /// step. The first visible page wins, and -1 means none.
        /// </summary>
        public int VisiblePageIndex
        {
            get
            {
                if (Pages == null) return -1;
                for (int i = 0; i < Pages.Length; i++) if (Pages[i].Alive() && Pages[i].IsVisible) return i;
                return -1;
            }
        }

        public PageView VisiblePage { get { int i = VisiblePageIndex; return i < 0 ? null : Pages[i]; } }

        public bool InTransaction
        {
            get
            {
                if (Pages == null) return false;
                foreach (var p in Pages) if (p.Alive() && p.InTransaction) return true;
                return false;
            }
        }

        /// <summary>
        /// Announces the page the layout starts with, or -1 if none shows. With no listener added
        /// before Start, there is no source yet and nothing is sent.
        /// </summary>
        protected override void Start() => OnPageOpenEvent?.Accept(VisiblePageIndex);

        public IDisposable AddOnPageOpenListener(Action<int> onPageOpen)
        {
            OnPageOpenEvent ??= new Vesk.Flow.Generic.EventsSource<int>();
            return OnPageOpenEvent.Subscribe(onPageOpen);
        }

        /// <summary>
        /// Refuses, with a warning, an index out of range, a switch during another transition and
        /// the page already open. Otherwise the current page's exit group is played with Enter as
        /// its callback, and Enter starts the target's entry and announces the index.
        /// </summary>
        public void OpenPage(int index)
        {
            if (Pages == null || index < 0 || index > Pages.Length - 1) { Log.Warning("OpenPage not valid index: " + index); return; }
            if (InTransaction) { Log.Warning("Already in transaction"); return; }
            int visible = VisiblePageIndex;
            if (index == visible) { Log.Warning("It's already open"); return; }
            var target = Pages[index];
            // From page 0 to 2 the old page exits to the left and the new one enters from the
            // right; from 2 to 0 it is mirrored. With no page visible the index is -1, so the
            // target counts as forward.
            bool forward = index > visible;
            var enter = forward ? target.EnterFromRightAnimation : target.EnterFromLeftAnimation;
            void Enter()
            {
                if (enter.Alive()) enter.Play();
                // Raised right after the entry is started, without waiting for it to end, and also
                // when the target has no entry group.
                OnPageOpenEvent?.Accept(index);
            }
            var current = VisiblePage;
            // With no page showing there is nothing to leave: the target simply enters.
            if (current == null) { Enter(); return; }
            var exit = forward ? current.ExitToLeftAnimation : current.ExitToRightAnimation;
            // With no exit group there is nothing to call Enter back, so it is called directly.
            if (!exit.Alive()) { Enter(); return; }
            exit.Play(this, Enter);
        }
    }

    /// <summary>Colours by leaderboard place, shared by the row and the podium avatar.</summary>
    public static class LeaderboardColors
    {
        /// <summary>
        /// The arms are tried in order, so places 1 to 3 are taken before the top-ten test: 7 gets
        /// top and 11 a clear colour. Zero and negative places also pass that test and get top.
        /// </summary>
        public static Color ByPosition(int position, Color gold, Color silver, Color bronze, Color top) => position switch
        {
            1 => gold,
            2 => silver,
            3 => bronze,
            _ when position <= 10 => top,
            _ => Color.Clear,
        };
    }

    /// <summary>One row of a leaderboard.</summary>
    public class LeaderboardRowItemView : Component
    {
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image IndicatorSelected;
        public AvatarView Avatar;
        public CountryView Country;
        public Image Laurel;
        public Text Position;
        public Text UserScore;
        public Text UserName;
        public Image PositionOutline;
        public Image Decor;
        public Image PositionBackground;
        public Color Gold, Silver, Bronze, Top;
        public Action<LeaderboardRowItemView> OnClick;
        public string UserID;
        public int LeaderboardPosition;

        protected override void Awake()
        {
            // The lambda reads OnClick when the tap comes, so the owner may set it after Awake.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClick?.Invoke(this));
        }

        public void SetPosition(int position, int lastPrizePlace)
        {
            LeaderboardPosition = position;
            Position.Value = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The place number is already written by now, so a row without a laurel is still
            // complete.
            if (!Laurel.Alive()) return;
            // Compared strictly: a place equal to lastPrizePlace gets no laurel.
            Laurel.Node.SetActive(position < lastPrizePlace);
            Laurel.Color = GetColorByPosition(position);
        }

        public Color GetColorByPosition(int position) => LeaderboardColors.ByPosition(position, Gold, Silver, Bronze, Top);
    }

    /// <summary>A podium avatar of the leaderboard's top three.</summary>
    public class LeaderboardAvatarView : Component
    {
        public Button SelfButton;
        public AvatarView Avatar;
        public Text UserName;
        public Text UserScore;
        public Image Laurel;
        public Node CVPosition;
        public Text CVTextLayout;
        public Text CVPositionValue;
        public Image CVBackground;
        public Node PVPosition;
        public Image PVBackground;
        public Text PVPositionValue;
        public Color Gold, Silver, Bronze, Top;
        public Action<LeaderboardAvatarView> OnClickListener;
        public int LeaderboardPosition;

        protected override void Awake()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        public void SetPosition(int position, int maxScorePosition)
        {
            LeaderboardPosition = position;
            // Written to both badges, whichever is about to show, so neither keeps the number of
            // an earlier place.
            var text = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (CVTextLayout.Alive()) CVTextLayout.Value = text;
            if (CVPositionValue.Alive()) CVPositionValue.Value = text;
            if (PVPositionValue.Alive()) PVPositionValue.Value = text;
            // Place 3 with a limit of 4 is a prize and shows PVPosition; place 4 is not and shows
            // CVPosition, with the laurel hidden.
            bool prize = position < maxScorePosition;
            if (Laurel.Alive())
            {
                Laurel.Node.SetActive(prize);
                Laurel.Color = GetColorByPosition(position);
            }
            if (PVPosition.Alive()) PVPosition.SetActive(prize);
            if (CVPosition.Alive()) CVPosition.SetActive(!prize);
        }

        public Color GetColorByPosition(int position) => LeaderboardColors.ByPosition(position, Gold, Silver, Bronze, Top);
    }
}
