/*
 * Shows the score sheet of one game as a board that cannot be played. Show stores the game data in
 * the dialog's arguments, and BindView reads it back on Awake, maps it to a board state and gives
 * that same state to both the board and the totals. BuildTemplate creates the board, the totals
 * and the close button that BindView relies on.
 */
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
    /// <summary>The score sheet of the finished game.</summary>
    [DialogPrefab("Dialogs/GameHistoryDialog")]
    public class GameHistoryDialog : AbstractDialog
    {
        public const string ArgsData = "args-data";

        public Button BtnClose;
        public RectTransform ContainerContent;
        public BoardView Board;
        public BoardTotalsView Totals;

        /// <summary>
        /// Read from the arguments at each call; null when the dialog was opened without game data.
        /// </summary>
        public GameEventData Data => GetArgs().Get<GameEventData>(ArgsData, null);

        public static GameHistoryDialog Show(GameEventData data) => DialogManager.CreateDialog<GameHistoryDialog>(a => a.Set(ArgsData, data));

        protected override void Awake() => BindView();

        void BindView()
        {
            // Bound before the data check, so a dialog without data can still be closed. Taps are
            // ignored while the dialog is sleeping.
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            var data = Data;
            if (data == null || !Board.Alive()) return;
            // Triples uses three columns and other variants two; the remaining columns of the
            // board are hidden.
            int visible = data.Game == GameVariant.Triples ? 3 : 2;
            for (int i = 0; i < Board.Columns.Length; i++)
            {
                Board.Columns[i].SetVisible(i < visible);
                // Hidden columns are locked as well, so nothing on the sheet accepts a move.
                Board.Columns[i].SetPlayable(false);
            }
            var state = ViewDataMapper.GetBoardState(data, false);
            Board.SetState(state);
            // The second argument tells the totals whether to use the Triples form, matching the
            // three visible columns above.
            if (Totals.Alive()) Totals.SetState(state, data.Game == GameVariant.Triples, DialogText.Of(StringID.TotalScore, "Total score"));
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<GameHistoryDialog>("GameHistoryDialog", DialogText.Of(StringID.TotalScore, "Total score"), new Vector2(1000, 1520), badge: false);
            var d = b.Parts.Root.GetComponent<GameHistoryDialog>();
            var container = new Node("Content", b.Body);
            // The larger last inset keeps the sheet clear of the title and the close button at the
            // top of the panel.
            container.RectTransform.Stretch(30, 40, 30, 170);
            d.ContainerContent = container.RectTransform;
            d.Board = GameScene.BuildBoard(container, new Vector2(940, 1300));
            d.Totals = GameScene.BuildBoardTotals(d.Board, "Bonus (63+)", "Total", "Weighted");
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
