using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Styles
{
    /// <summary>The styles dialog's view model: the two catalogues, the active styles, the balance and buying.</summary>
    public interface IStylesViewModel
    {
        IDataSource<string> GetActiveApplicationStyleState();
        IDataSource<string> GetActiveTavlorinStyleState();
        IDataSource<int> GetBalanceState();
        IDataSource<List<ApplicationStyleData>> GetApplicationStylesState();
        IDataSource<List<DicesStyleData>> GetTavlorinStylesState();
        IDataSource<BooleanState> OnPurchaseError();
        void LoadData();
        void SetTavlorinStlye(string styleId);
        void SetApplicationStyle(string styleId);
        void TrackStylesOpen();
    }
}
