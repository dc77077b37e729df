namespace Vesk.Dialogs
{
    /// <summary>An application whose dialogs follow its style; without one, dialogs keep their own colours.</summary>
    public interface IDialogPaletteSource
    {
        /// <summary>The colours of the active style, or null while there is none.</summary>
        DialogSkin.Palette? ActiveDialogPalette();
    }
}
