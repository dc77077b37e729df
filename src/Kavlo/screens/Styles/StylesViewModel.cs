/*
 * Loads both style catalogues, marks what the player owns and carries out the purchase and switch
 * when a style is picked. OnCreate must run first, because it makes the sources and the coroutine
 * handler that the other calls use. LoadData then fills the two libraries and publishes the sorted
 * lists; the Set calls look styles up in those libraries and end quietly while they are null.
 * Results go out through the data sources, and a failed purchase goes through
 * OnPurchaseErrorEmitter. OnDestroy ends the handler, after which Run drops new requests.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.Styles
{
    /// <summary>
    /// The catalogues of application and dice styles with what the player owns: owned styles first,
    /// then by price. Picking a style buys it the first time (the repository charges the price once).
    /// </summary>
    public class StylesViewModel : IStylesViewModel, IViewModel
    {
        public IDataRepository DataRepository;
        public IEnvironment Environment;
        public AnalyticsManager Analytics;

        /// <summary>
        /// Name of the dice style in use, or null when the environment gives none.
        /// </summary>
        public DataSource<string> ActiveTavlorinStyleState;
        public DataSource<string> ActiveApplicationStyleState;
        public DataSource<int> BalanceState;
        /// <summary>
        /// Fires when a purchase is not confirmed; the dialog ignores the value and reacts to the
        /// event alone.
        /// </summary>
        public EventsSource<BooleanState> OnPurchaseErrorEmitter;
        public DataSource<List<DicesStyleData>> TavlorinStylesState;
        public DataSource<List<ApplicationStyleData>> ApplicationStylesState;
        public CoroutinesHandler Handler;
        public CompositeDisposable Disposables;
        /// <summary>
        /// Null until LoadDataTask has run; the Set tasks use that to tell that there is nothing to
        /// pick from yet.
        /// </summary>
        public DicesStylesLibrary TavlorinStylesLib;
        public ApplicationStylesLibrary ApplicationStylesLib;

        public StylesViewModel(IDataRepository repository, IEnvironment environment, AnalyticsManager analytics)
        {
            DataRepository = repository;
            Environment = environment;
            Analytics = analytics;
        }

        public void OnCreate()
        {
            Handler = CoroutinesHandler.Create();
            // The active names and the balance are seeded here, so subscribers have values before
            // LoadData finishes. A missing repository gives a balance of 0.
            ActiveTavlorinStyleState = new DataSource<string>(Environment?.GetActiveDicesStyle()?.Name);
            ActiveApplicationStyleState = new DataSource<string>(Environment?.GetActiveApplicationStyle()?.Name);
            BalanceState = new DataSource<int>(DataRepository?.GetUserBalance() ?? 0);
            OnPurchaseErrorEmitter = new EventsSource<BooleanState>();
            TavlorinStylesState = new DataSource<List<DicesStyleData>>();
            ApplicationStylesState = new DataSource<List<ApplicationStyleData>>();
            // Balance changes in the repository are forwarded to BalanceState, so a purchase needs
            // no balance update of its own here.
            Disposables = DataRepository != null
                ? new CompositeDisposable(DataRepository.GetUserBalanceState().Subscribe(b => BalanceState.Accept(b)))
                : new CompositeDisposable();
        }

        public void OnDestroy()
        {
            // The handler goes first, so its tasks stop before the balance subscription is
            // released.
            if (Handler.Alive()) Handler.Destroy();
            Disposables?.Dispose();
        }

        public IDataSource<string> GetActiveApplicationStyleState() => ActiveApplicationStyleState;
        public IDataSource<string> GetActiveTavlorinStyleState() => ActiveTavlorinStyleState;
        public IDataSource<int> GetBalanceState() => BalanceState;
        public IDataSource<List<ApplicationStyleData>> GetApplicationStylesState() => ApplicationStylesState;
        public IDataSource<List<DicesStyleData>> GetTavlorinStylesState() => TavlorinStylesState;
        public IDataSource<BooleanState> OnPurchaseError() => OnPurchaseErrorEmitter;

        public void LoadData() => Run(LoadDataTask());
        public void SetTavlorinStlye(string styleId) => Run(SetTavlorinStyleTask(styleId));
        public void SetApplicationStyle(string styleId) => Run(SetApplicationStyleTask(styleId));
        public void TrackStylesOpen() => Analytics?.LogDesignDialogOpen();

        void Run(IEnumerator task)
        {
            // Without a live handler the task is dropped and its body does not run.
            if (Handler.Alive()) Handler.StartTask(task);
        }

        IEnumerator LoadDataTask()
        {
            yield return null;
            // Both stay null without a repository, and then no style counts as owned.
            List<string> ownedApplication = null, ownedDices = null;
            if (DataRepository != null)
            {
                // The callback fills the local while the task waits on the yield; reading the list
                // before the yield returns would find null.
                yield return DataRepository.GetUserApplicationStyles(ids => ownedApplication = ids);
                yield return DataRepository.GetUserTavlorinStyles(ids => ownedDices = ids);
                BalanceState.Accept(DataRepository.GetUserBalance());
            }
            TavlorinStylesLib = DicesStylesLibrary.Load();
            ApplicationStylesLib = ApplicationStylesLibrary.Load();
            // A missing library gives an empty list, and null entries are dropped before their
            // names are read. Comparing with true turns the null from a missing ownership list
            // into false.
            var dices = (TavlorinStylesLib?.Styles ?? Array.Empty<DicesStyle>()).Where(s => s != null)
                .Select(s => new DicesStyleData { Style = s, Owned = ownedDices?.Contains(s.Name) == true }).ToList();
            var application = (ApplicationStylesLib?.Styles ?? Array.Empty<ApplicationStyle>()).Where(s => s != null)
                .Select(s => new ApplicationStyleData { Style = s, Owned = ownedApplication?.Contains(s.Name) == true }).ToList();
            // List.Sort is not stable, so styles with equal ownership and price may come out in
            // either order.
            dices.Sort((a, b) => Compare(a.Owned, PriceOf(a.Style?.Price), b.Owned, PriceOf(b.Style?.Price)));
            application.Sort((a, b) => Compare(a.Owned, PriceOf(a.Style?.Price), b.Owned, PriceOf(b.Style?.Price)));
            yield return null;
            // Published after both lists are sorted, so subscribers do not see a half-built
            // catalogue.
            TavlorinStylesState.Accept(dices);
            ApplicationStylesState.Accept(application);
        }

        /// <summary>Owned before not owned; within each, the cheaper first.</summary>
        public static int Compare(bool ownedA, int priceA, bool ownedB, int priceB)
        {
            // Ownership outweighs price: an owned style at 500 gives -1 against an unowned one at
            // 50. With equal ownership, 100 against 500 gives a negative result and the cheaper
            // comes first.
            if (ownedA != ownedB) return ownedA ? -1 : 1;
            return priceA.CompareTo(priceB);
        }

        /// <summary>
        /// A style without a price counts as 0, so it sorts as free and is purchased for 0.
        /// </summary>
        static int PriceOf(StylePrice price) => price?.Amount ?? 0;

        IEnumerator SetApplicationStyleTask(string styleId)
        {
            yield return null;
            if (ApplicationStylesLib == null) yield break;
            var style = ApplicationStylesLib.GetByName(styleId);
            if (style == null)
            {
                Log.Warning("StylesViewModel: no application style \"" + styleId + "\"");
                yield break;
            }
            // Stays false unless the repository's callback reports success, so a missing
            // repository also ends in the error event.
            bool bought = false;
            // Called for owned styles too, since Owned is not checked here; the repository must
            // report success for those as well, or switching back to them would fail.
            if (DataRepository != null) yield return DataRepository.PurchaseApplicationStyle(style.Name, PriceOf(style.Price), ok => bought = ok);
            if (!bought)
            {
                OnPurchaseErrorEmitter.Accept(BooleanState.False);
                yield break;
            }
            // Nothing is applied or logged before the purchase is confirmed: the environment
            // switches first, then the active name is published.
            Environment?.SetApplicationStyle(style.Name);
            ActiveApplicationStyleState.Accept(style.Name);
            if (ApplicationStylesState.HasData && ApplicationStylesState.LastData != null)
            {
                var list = ApplicationStylesState.LastData;
                // Entries are matched by style object, not by name, so the list and the lookup
                // must come from the same loaded library.
                foreach (var entry in list) if (entry.Style == style) entry.Owned = true;
                // Sends the same list again so that subscribers rebind and the price disappears.
                // It is not sorted again, so a newly bought style keeps its place until the next
                // LoadData.
                ApplicationStylesState.Accept(list);
            }
            Analytics?.LogDesignApplicationChanged(style.Name);
        }

        IEnumerator SetTavlorinStyleTask(string styleId)
        {
            yield return null;
            if (TavlorinStylesLib == null) yield break;
            // From here on the found style's own name is used instead of styleId, so if the lookup
            // returns a fallback, that fallback is what gets bought, applied and logged.
            var style = TavlorinStylesLib.GetByNameOrDefault(styleId);
            if (style == null) yield break;
            bool bought = false;
            if (DataRepository != null) yield return DataRepository.PurchaseTavlorinStyle(style.Name, PriceOf(style.Price), ok => bought = ok);
            if (!bought)
            {
                // Leaves the active style and the Owned flags untouched.
                OnPurchaseErrorEmitter.Accept(BooleanState.False);
                yield break;
            }
            Environment?.SetDicesStyle(style.Name);
            ActiveTavlorinStyleState.Accept(style.Name);
            if (TavlorinStylesState.HasData && TavlorinStylesState.LastData != null)
            {
                var list = TavlorinStylesState.LastData;
                foreach (var entry in list) if (entry.Style == style) entry.Owned = true;
                // The list changed in place, so it has to be sent again for the cells to show it.
                TavlorinStylesState.Accept(list);
            }
            Analytics?.LogDesignDiceChanged(style.Name);
        }
    }
}
