using System.Collections;
using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Extentions;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;

namespace Kavlo.UI.Game
{
    static class ResultDialogs
    {
        /// <summary>Back into a new game on this screen: the plain exit; anything else leaves the screen: off to the side.</summary>
        public static void PlayOut(AbstractDialog dialog, IGameViewModel vm, bool startNewGame, Vesk.Animations.Generic.AnimationGroup offScreen, Action callback, Action<Action> plain)
        {
            bool online = vm != null && vm.IsSupportOnlineGame();
            if (startNewGame && !online) { plain(callback); return; }
            if (dialog.MainInAnimator.Alive()) dialog.MainInAnimator.Stop();
            if (!offScreen.Alive() || !offScreen.IsActiveAndEnabled) { callback?.Invoke(); return; }
            offScreen.Play(dialog, callback);
        }

        public static void Buttons(GameDialogKit.Built b, out Button mainMenu, out Button newGame)
        {
            var size = new Vector2(370, 124);
            mainMenu = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.MainMenu, "Main menu"), size, new Vector2(-200, 120), false, new Vector2(0.5f, 0f));
            newGame = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.NewGame, "New game"), size, new Vector2(200, 120), true, new Vector2(0.5f, 0f));
        }

        /// <summary>The panel slides down out of the screen while the dim fades.</summary>
        public static Vesk.Animations.Generic.AnimationGroup SlideAway(GameDialogKit.Built b)
        {
            var node = new Node("ExitOfScreenAnimation", b.Parts.Root);
            var group = node.AddComponent<Vesk.Animations.Generic.AnimationGroup>();
            var move = node.AddComponent<Vesk.Animations.Generic.UITweenAnimation>();
            move.Target = b.Parts.Panel.RectTransform;
            move.AnimationParams.EndPosition = new Vector2(0, -2400);
            move.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            var dim = node.AddComponent<Vesk.Animations.Generic.UIAlphaAnimator>();
            dim.Target.Add(b.Parts.Dim.GetComponent<Image>());
            dim.AnimationParams.EndColorAlpha = Color.Clear;
            dim.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            group.AnimationsList.Add(move);
            group.AnimationsList.Add(dim);
            return group;
        }
    }
}
