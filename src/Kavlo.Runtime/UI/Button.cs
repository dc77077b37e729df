namespace Kavlo.Runtime.UI
{
    /// <summary>A clickable control; a non-interactable button invokes nothing.</summary>
    public class Button : Selectable, IPointerClickHandler
    {
        public UIEvent OnClick { get; } = new UIEvent();

        public virtual void OnPointerClick(PointerEventData e) => Press();

        /// <summary>Clicks from code, under the same rules as a tap.</summary>
        public void Press()
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return;
            OnClick.Invoke();
        }
    }
}
