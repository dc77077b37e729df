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
    /// <summary>Yes or no: start the game again.</summary>
    [DialogPrefab("Dialogs/RestartGameDialog")]
    public class RestartGameDialog : YesNoGameDialog
    {
        public static RestartGameDialog Show() => DialogManager.CreateDialog<RestartGameDialog>();
        protected override string Placement => AdPlacements.MrecRestartGame;

        internal static Node BuildTemplate() => Build<RestartGameDialog>("RestartGameDialog",
            DialogText.Of(StringID.NewGame, "New game"), DialogText.Of(StringID.AskRestartGame, "Do you really want to restart the game?"));
    }
}
