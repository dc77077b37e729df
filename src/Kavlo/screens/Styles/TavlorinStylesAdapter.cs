/*
 * Binds dice styles to cells and keeps the selection mark right whether the selected id or the
 * list arrives first.
 */
using Kavlo.Presentation.Model;
using Kavlo.UI.View;

namespace Kavlo.UI.Styles
{
    /// <summary>The dice-style cells, marking the active one.</summary>
    public class TavlorinStylesAdapter : BaseListAdapter<DicesPreviewItemView, DicesStyleData>
    {
        public string SelectedStyleID;
        public Action<DicesStyleData> OnClick;

        public TavlorinStylesAdapter(DicesPreviewItemView viewRef) : base(viewRef) { }

        public void SetSelectedStyleID(string id)
        {
            // Kept for cells bound later; the loop below updates those that exist now.
            SelectedStyleID = id;
            foreach (var view in ViewInstances)
                view.SetSelected(view.Data != null && string.Equals(view.StyleId, id, StringComparison.Ordinal));
        }

        public override void BindView(int position, DicesPreviewItemView view, DicesStyleData data)
        {
            if (!view.Node.ActiveSelf) view.Node.SetActive(true);
            view.SetStyleData(data);
            view.SetSelected(string.Equals(data?.Style?.Name, SelectedStyleID, StringComparison.Ordinal));
            // A cell can be bound again, and old listeners would make one tap fire several times.
            // The new one reads view.Data at the moment of the tap.
            view.SelfButton.OnClick.RemoveAllListeners();
            view.SelfButton.OnClick.AddListener(() => OnClick?.Invoke(view.Data));
        }
    }
}
