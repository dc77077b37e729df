/*
 * Shows the two style catalogues and the coin balance, and leaves the buying to the view model.
 * Awake wires the cell adapters and subscribes to the view model's states, then OnCreate asks for
 * the data, which comes back through those subscriptions. A tap travels from an adapter's OnClick
 * to a Set call on the view model, and the outcome returns as a new active style and list or as a
 * purchase error. The error opens the coin shop, held in NestedDialog.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.CoinShop;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;

namespace Kavlo.UI.Styles
{
    /// <summary>
    /// Both style catalogues with the balance: a tap picks a style, buying it the first time. Too
    /// few coins open the coin shop (once at a time), and free coins collected there lead on to
    /// the free-coins dialog.
    /// </summary>
    [DialogPrefab(Path)]
    public partial class StylesDialog : FramedDialog
    {
        public const string Path = "Dialogs/StylesDialog";

        public DicesPreviewItemView DicesStylePreviewRef;
        public ApplicationStylePreviewItemView ApplicationStyleRef;
        public Button BtnClose;
        public Text TVBalance;
        public Node ContainerTavlorinStyles, ContainerApplicationStyles;

        public IStylesViewModel ViewModel;
        public CompositeDisposable Disposables;
        public ApplicationStylesAdapter ApplicationAdapter;
        public TavlorinStylesAdapter TavlorinAdapter;
        /// <summary>
        /// The shop opened last; it is not cleared on closing, so test it with Alive rather than
        /// against null.
        /// </summary>
        public DialogController NestedDialog;

        public static StylesDialog Show()
        {
            // The template has to be registered under Path before the dialog is created from it.
            EnsureRegistered();
            return DialogManager.CreateDialog<StylesDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            // The dialog itself is the holder key, and OnDestroy must pass the same key to
            // EndHold.
            ViewModel = GameContext.Current.ViewModels.Get<StylesViewModel>(this);
            ApplicationAdapter = new ApplicationStylesAdapter(ApplicationStyleRef) { OnClick = OnApplicationStyleClick };
            ApplicationAdapter.SetContainers(null, ContainerApplicationStyles);
            TavlorinAdapter = new TavlorinStylesAdapter(DicesStylePreviewRef) { OnClick = OnTavlorinStyleClick };
            TavlorinAdapter.SetContainers(null, ContainerTavlorinStyles);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            // Without a view model the dialog stays empty, but the close button wired above still
            // works.
            if (ViewModel == null) return;
            // The callbacks use both adapters, so the adapters are built first. A null list is
            // skipped and leaves the cells as they are.
            Disposables = new CompositeDisposable(
                ViewModel.GetBalanceState().Subscribe(b => { if (TVBalance.Alive()) TVBalance.Value = WidgetText.Num(b); }),
                ViewModel.GetActiveApplicationStyleState().Subscribe(ApplicationAdapter.SetSelectedStyleID),
                ViewModel.GetActiveTavlorinStyleState().Subscribe(TavlorinAdapter.SetSelectedStyleID),
                ViewModel.GetTavlorinStylesState().Subscribe(list => { if (list != null) TavlorinAdapter.SetDataAsync(this, list); }),
                ViewModel.GetApplicationStylesState().Subscribe(list => { if (list != null) ApplicationAdapter.SetDataAsync(this, list); }),
                ViewModel.OnPurchaseError().Subscribe(_ => OnPurchaseError()));
        }

        protected override void OnCreate()
        {
            ViewModel?.LoadData();
            ViewModel?.TrackStylesOpen();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Disposables goes by ref together with the view model; clearing ViewModel afterwards
            // turns later ?. calls into no-ops.
            GameContext.Current?.ViewModels.EndHold<StylesViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        void OnApplicationStyleClick(ApplicationStyleData data)
        {
            if (Sleeping || data?.Style == null) return;
            ViewModel?.SetApplicationStyle(data.Style.Name);
        }

        void OnTavlorinStyleClick(DicesStyleData data)
        {
            if (Sleeping || data?.Style == null) return;
            ViewModel?.SetTavlorinStlye(data.Style.Name);
        }

        void OnPurchaseError()
        {
            // A purchase that fails while the shop is still open is ignored, so shops do not
            // stack.
            if (NestedDialog.Alive()) return;
            var shop = CoinShopDialog.Show();
            if (shop == null) return;
            NestedDialog = shop;
            shop.SetOnStartDismissAction(d =>
            {
                // None means the shop produced no result, and nothing follows it; a different
                // result opens the free-coins dialog as the shop starts to dismiss.
                if (d.GetResult(CoinShopDialog.DialogResult.None) != CoinShopDialog.DialogResult.None) RewardedCoinsDialog.Show(true);
            });
        }

        public static void EnsureRegistered()
        {
            // The check keeps a template that is already registered, so Show can call this each
            // time.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }
    }
}
