using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;
using Vesk.UI.View;

namespace Kavlo.UI.Game
{
    /// <summary>Yes or no: leave the game for the main menu.</summary>
    [DialogPrefab("Dialogs/QuitGameDialog")]
    public class QuitGameDialog : YesNoGameDialog
    {
        public static QuitGameDialog Show() => DialogManager.CreateDialog<QuitGameDialog>();
        protected override string Placement => AdPlacements.MrecQuitGame;

        internal static Node BuildTemplate() => Build<QuitGameDialog>("QuitGameDialog",
            DialogText.Of(StringID.QuitGame, "Quit game"), DialogText.Of(StringID.AskQuitGame, "Do you really want to quit the game?"));
    }
}
