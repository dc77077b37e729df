/*
 * Shows the ad networks as toggle buttons and keeps the excluded ones in
 * InternalConfig.DisabledNetworks. Start wires the four fixed buttons and calls Rebuild, which
 * copies AdButtonReference once per entry of Networks and sets each copy from the stored set.
 * Toggle changes a single id in that set, while DisableAll and Clear change the stored value first
 * and then call Rebuild, so the buttons match it again. LauncherViewModel reads the set during
 * start-up and passes it to the ad manager.
 */
using Kavlo.UI;
using Kavlo.Platform.Ads;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Internal
{
    /// <summary>
    /// The testers' ad-network panel: each network can be left out of mediation (from the next
    /// start), and an interstitial or a rewarded ad can be asked of the mediation service directly.
    /// </summary>
    public class AdsSettingsDetails : Component
    {
        /// <summary>The networks our mediation service knows, in alphabetical order.</summary>
        public static readonly string[] Networks =
        {
            "adcrown", "adfalcon", "adhive", "adlantis", "adnest", "adorbit", "adpulse", "adquill", "adraven", "adsage",
            "adtide", "adverse", "blinkads", "cloudreach", "dicemedia", "flockads", "kavlo_house", "lumenads", "mintgrove",
            "northbid", "pixelfair", "quartzads", "rivetads", "tilemob", "zenithads",
        };

        public Button BtnClearAll, BtnDisableAll, BtnPlayInter, BtnPlayRewarded;
        public AdsButton AdButtonReference;
        public Node ButtonsContainer;
        /// <summary>
        /// After a completed Rebuild, Buttons[i] stands for Networks[i].
        /// </summary>
        public List<AdsButton> Buttons = new List<AdsButton>();

        /// <summary>The mediation service the play buttons call directly, past the ad manager.</summary>
        public Func<IAdMediation> Mediation = () => GameContext.Current?.AdMediation;

        bool _bound;

        protected override void Start()
        {
            // A second run would add every listener again, and one press would then act twice.
            if (_bound) return;
            _bound = true;
            if (BtnClearAll.Alive()) BtnClearAll.OnClick.AddListener(Clear);
            if (BtnDisableAll.Alive()) BtnDisableAll.OnClick.AddListener(DisableAll);
            // Mediation is called at the press, not here, so the service may appear later; without
            // one the press does nothing.
            if (BtnPlayInter.Alive()) BtnPlayInter.OnClick.AddListener(() => Mediation()?.Show(MediationCodes.Interstitial, null));
            if (BtnPlayRewarded.Alive()) BtnPlayRewarded.OnClick.AddListener(() => Mediation()?.Show(MediationCodes.Rewarded, null));
            Rebuild();
        }

        public void Rebuild()
        {
            if (!ButtonsContainer.Alive() || !AdButtonReference.Alive()) return;
            // ToList walks a copy, because destroying children may change the list being walked.
            foreach (var child in ButtonsContainer.Children.ToList())
            {
                if (child == AdButtonReference.Node) continue;
                child.SetActive(false);
                Destroy(child);
            }
            Buttons.Clear();
            var disabled = InternalConfig.DisabledNetworks;
            for (int i = 0; i < Networks.Length; i++)
            {
                var node = EngineObject.Instantiate(AdButtonReference.Node, ButtonsContainer);
                node.Name = "Network-" + Networks[i];
                node.SetActive(true);
                var button = node.GetComponent<AdsButton>();
                button.NetworkName.Value = Networks[i];
                button.SetEnabled(!disabled.Contains(Networks[i]));
                // The variable button is declared inside the loop, so each listener keeps its own
                // button.
                button.OnClick.AddListener(() => Toggle(button));
                Place(node, i);
                Buttons.Add(button);
            }
        }

        public void Toggle(AdsButton button)
        {
            var set = InternalConfig.DisabledNetworks;
            var id = button.NetworkName.Value;
            // NetworkEnabled still holds the state before the press: an enabled network is added
            // to the excluded set, and the button is flipped only after the set is stored.
            if (button.NetworkEnabled) set.Add(id);
            else set.Remove(id);
            InternalConfig.DisabledNetworks = set;
            button.SetEnabled(!button.NetworkEnabled);
        }

        public void DisableAll()
        {
            var set = InternalConfig.DisabledNetworks;
            // A union keeps stored ids that are not in Networks.
            set.UnionWith(Networks);
            InternalConfig.DisabledNetworks = set;
            Rebuild();
        }

        public void Clear()
        {
            PlayerPrefs.DeleteKey(InternalConfig.Interanl_DisabledNetworks);
            Rebuild();
        }

        // Three columns of small buttons.
        static void Place(Node node, int i)
        {
            const float w = 250f, h = 72f, gap = 12f;
            // Index 7 gives column 1, row 2, so x = 0 and y = -168. Three columns take 3 * 250 + 2
            // * 12 = 774 units, which fits the container's width of 780.
            int col = i % 3, row = i / 3;
            node.RectTransform.AnchoredPosition = new System.Numerics.Vector2((col - 1) * (w + gap), -row * (h + gap));
        }
    }
}
