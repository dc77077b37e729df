/*
 * Decides which placeholder ads may be shown, tells the face to draw them and reports the outcome
 * through the callbacks. CanShow judges by the requested types, the refused placements and two
 * ready times, compared with the time of the DelayedCalls that Tick feeds. Show and ShowMrec ask
 * CanShow again themselves, so a caller that skips the question gets a failure callback rather
 * than an ad. A full-screen ad holds _fullScreenShowing from its acceptance until its Closed
 * delegate runs, which also sets the wait for the next one. Initialize has to come first: until
 * then CanShow refuses everything.
 */
using Kavlo.Platform.Ads;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.Services;

namespace Kavlo.Platform.Embedded.Ads
{
    /// <summary>
    /// A mediation service the player can see: ads are placeholders drawn by the face. An ad of a
    /// requested type is ready a couple of seconds after initialisation and again after each
    /// full-screen ad is closed; placements the settings list never get one, so polling and
    /// "no fill" both show. Without a face a full-screen ad closes at once, unwatched.
    /// </summary>
    public sealed class SimulatedAdMediation : IAdMediation, IFrameDriven, IHasFace<IAdFace>
    {
        readonly DelayedCalls _later = new DelayedCalls();
        readonly AdsSettings _settings;
        readonly HashSet<string> _noFill;
        readonly HashSet<string> _disabledNetworks = new HashSet<string>(StringComparer.Ordinal);
        readonly Dictionary<string, string> _extraData = new Dictionary<string, string>(StringComparer.Ordinal);
        readonly Dictionary<string, object> _filters = new Dictionary<string, object>(StringComparer.Ordinal);
        IAdMediationCallbacks _callbacks;
        int _types;
        /// <summary>
        /// Both times start out of reach, so nothing is ready before Initialize sets them. They are
        /// kept apart because closing a full-screen ad moves only its own time; banners and mrecs
        /// stay available.
        /// </summary>
        double _fullScreenReadyAt = double.MaxValue, _viewsReadyAt = double.MaxValue;
        bool _fullScreenShowing;

        public IAdFace Face { get; set; }
        public bool Initialized { get; private set; }
        public bool HasConsent { get; private set; }
        public bool Testing { get; private set; }
        public int LogLevel { get; private set; }
        public string BannerPlacement { get; private set; }
        public string MrecPlacement { get; private set; }
        public IReadOnlyDictionary<string, string> ExtraData => _extraData;
        public IReadOnlyDictionary<string, object> CustomFilters => _filters;
        public IReadOnlyCollection<string> DisabledNetworks => _disabledNetworks;

        public SimulatedAdMediation(AdsSettings settings)
        {
            _settings = settings ?? new AdsSettings();
            _noFill = new HashSet<string>(_settings.NoFillPlacements ?? new List<string>(), StringComparer.Ordinal);
        }

        public void Tick(double realSeconds) => _later.Tick(realSeconds);

        double Now => _later.Now;

        public void Initialize(string appKey, int adTypes, bool hasConsent)
        {
            // A repeated call replaces the types and the consent but leaves the ready times alone.
            // With a delay of 2, a first call at 10 makes ads ready at 12, and a second call at 11
            // does not push that to 13.
            _types = adTypes;
            HasConsent = hasConsent;
            if (Initialized) return;
            Initialized = true;
            _fullScreenReadyAt = _viewsReadyAt = Now + _settings.FillDelaySeconds;
        }

        public void UpdateConsent(bool hasConsent) => HasConsent = hasConsent;
        public void SetCallbacks(IAdMediationCallbacks callbacks) => _callbacks = callbacks;

        public bool CanShow(int adType, string placement)
        {
            if (!Initialized || placement == null || _noFill.Contains(placement)) return false;
            // The bottom banner is judged as a plain banner: the same requested bit and the same
            // ready time.
            int typeBit = adType == MediationCodes.BannerBottom ? MediationCodes.Banner : adType;
            // Each bit of the type must have been requested. A zero or combined value can pass
            // this test, but it matches no single type below and ends as false.
            if ((_types & typeBit) != typeBit) return false;
            return typeBit switch
            {
                MediationCodes.Interstitial or MediationCodes.Rewarded => !_fullScreenShowing && Now >= _fullScreenReadyAt,
                MediationCodes.Banner or MediationCodes.Mrec => Now >= _viewsReadyAt,
                _ => false,
            };
        }

        public void Show(int adType, string placement)
        {
            switch (adType)
            {
                case MediationCodes.Interstitial: ShowFullScreen(FullScreenAdKind.Interstitial, placement); break;
                case MediationCodes.Rewarded: ShowFullScreen(FullScreenAdKind.Rewarded, placement); break;
                case MediationCodes.BannerBottom:
                case MediationCodes.Banner:
                    // A refusal only reports the failure; a banner already showing stays, and so
                    // does BannerPlacement.
                    if (!CanShow(MediationCodes.Banner, placement)) { _callbacks?.OnBannerFailedToLoad(); return; }
                    BannerPlacement = placement;
                    Face?.ShowBanner(placement);
                    _callbacks?.OnBannerShown();
                    break;
                default:
                    Log.Warning("SimulatedAdMediation: can't show type " + adType);
                    break;
            }
        }

        void ShowFullScreen(FullScreenAdKind kind, string placement)
        {
            bool rewarded = kind == FullScreenAdKind.Rewarded;
            if (!CanShow(rewarded ? MediationCodes.Rewarded : MediationCodes.Interstitial, placement))
            {
                if (rewarded) _callbacks?.OnRewardedVideoShowFailed(); else _callbacks?.OnInterstitialShowFailed();
                return;
            }
            // Set before the callbacks and the face are called, so code that asks CanShow from
            // inside them is told no.
            _fullScreenShowing = true;
            bool closed = false;
            void Closed(bool finished)
            {
                // Only the first close counts. A second one would pay the reward again and could
                // clear the flag of an ad shown since.
                if (closed) return;
                closed = true;
                _fullScreenShowing = false;
                // Moved before the callbacks run, so a game asking for the next ad from its closed
                // callback already meets the new wait: closed at 40 with a delay of 2, ready at
                // 42.
                _fullScreenReadyAt = Now + _settings.FillDelaySeconds;
                if (rewarded)
                {
                    // The reward is reported before the close, and only for an ad watched to its
                    // end; the close itself is reported either way.
                    if (finished) _callbacks?.OnRewardedVideoFinished(1, "coins");
                    _callbacks?.OnRewardedVideoClosed(finished);
                }
                else _callbacks?.OnInterstitialClosed();
            }
            if (rewarded) _callbacks?.OnRewardedVideoShown(); else _callbacks?.OnInterstitialShown();
            var face = Face;
            if (face == null) { Closed(false); return; }
            face.ShowFullScreen(new FullScreenAd
            {
                Kind = kind,
                Placement = placement,
                Seconds = rewarded ? _settings.RewardedSeconds : _settings.InterstitialSeconds,
                Closed = Closed,
            });
        }

        public void Hide(int adType)
        {
            // Only banners are hidden here. An mrec goes through HideMrec, and a full-screen ad
            // ends when Closed is called.
            if (adType != MediationCodes.BannerBottom && adType != MediationCodes.Banner) return;
            BannerPlacement = null;
            Face?.HideBanner();
        }

        /// <summary>
        /// The parameters come as y, x while the face takes x, y, so the swap in the call below is
        /// needed.
        /// </summary>
        public void ShowMrec(int y, int x, string placement)
        {
            if (!CanShow(MediationCodes.Mrec, placement)) { _callbacks?.OnMrecFailedToLoad(); return; }
            MrecPlacement = placement;
            Face?.ShowMrec(placement, x, y);
            _callbacks?.OnMrecShown();
        }

        public void HideMrec()
        {
            MrecPlacement = null;
            Face?.HideMrec();
        }

        public void DisableNetwork(string network) { if (network != null) _disabledNetworks.Add(network); }
        public void SetLogLevel(int level) => LogLevel = level;
        public void SetTesting(bool testing) => Testing = testing;
        public void SetExtraData(string key, string value) => _extraData[key] = value;
        /// <summary>
        /// The three overloads share one dictionary: a later call with the same key replaces the
        /// value even when its type differs, so a reader of CustomFilters must check whether it
        /// holds a string, float or int.
        /// </summary>
        public void SetCustomFilter(string key, string value) => _filters[key] = value;
        public void SetCustomFilter(string key, float value) => _filters[key] = value;
        public void SetCustomFilter(string key, int value) => _filters[key] = value;
    }
}
