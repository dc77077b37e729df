/*
 * Builds the area a player acts in: a row of five dice with the game buttons below.
 * BuildPlayerControls is the entry point; it makes the root and its Content node, then calls
 * BuildDiceRow, which calls BuildDie, and BuildControls, which calls BuildGameButton. The views
 * are wired up first and refreshed last, because the refresh works on references set before it.
 * Content is handed back hidden, while the root that carries the view stays active. The button
 * layouts are data: one set of four button states for each control state, applied through
 * SetState.
 */
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Game
{
    // The dice and the controls under them.
    public partial class GameScene
    {
        /// <summary>
        /// The playable flag goes both to the buttons and to the view itself, so the same tree can
        /// serve a player who acts and one who is only displayed.
        /// </summary>
        public static PlayerControllsView BuildPlayerControls(Node area, string name, bool playable)
        {
            var root = Stretched(area, name, 0, 0, 0, 0);
            var view = root.AddComponent<PlayerControllsView>();
            var content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.25f, 0.94f, "Controls");
            view.EnterAnimation = enter; view.ExitAnimation = exit;

            var diceArea = N(content, "Dice", new Vector2(0.5f, 1f), new Vector2(1000, 230), new Vector2(0, -10), new Vector2(0.5f, 1f));
            view.DicesCombination = BuildDiceRow(diceArea);
            var controlsNode = N(content, "Buttons", new Vector2(0.5f, 0f), new Vector2(1000, 150), new Vector2(0, 10), new Vector2(0.5f, 0f));
            view.GameControlls = BuildControls(controlsNode, playable);
            view.Playable = playable;
            // Comes after the dice, buttons and Playable are set, so the view has its references
            // when it refreshes.
            view.Invalidate();
            // Inactive and at alpha 0 is the state the enter animation starts from. The
            // CanvasGroup is not added here directly, so these lines must stay after the FadeScale
            // call.
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }

        /// <summary>
        /// Five dice and four gaps take 5 * 172 + 4 * 22 = 948, which fits the 1000 wide dice area.
        /// </summary>
        const float DieSize = 172f, DieGap = 22f;

        static DicesCombinationView BuildDiceRow(Node area)
        {
            var row = area.AddComponent<DicesCombinationView>();
            var tray = Img(Stretched(area, "Tray", 0, 0, 0, 0), Shape("card-rounded"), Color.White.WithAlpha(0.16f), sliced: true);
            row.Content = new Graphic[] { tray };
            row.Dices = new DiceView[5];
            for (int i = 0; i < 5; i++)
            {
                // Counts from the middle die, so the row is centred: steps of 194 give -388, -194,
                // 0, 194 and 388. The 2 belongs to a row of five and must change with the count.
                float x = (i - 2) * (DieSize + DieGap);
                row.Dices[i] = BuildDie(area, i, new Vector2(x, 0));
            }
            return row;
        }

        /// <summary>
        /// Layers one die: a press area, the slot, the held frame, and a Body with the die itself.
        /// The animation and particle nodes hang beside Body, not in it, so they are not switched
        /// off when Body is.
        /// </summary>
        static DiceView BuildDie(Node parent, int index, Vector2 position)
        {
            var node = N(parent, "Die" + (index + 1), new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize), position);
            var hit = Img(node, null, Color.Clear, raycast: true);
            var die = node.AddComponent<DiceView>();
            die.SelfButton = node.AddComponent<Button>();
            die.SelfButton.TargetGraphic = hit;
            die.IndicatorPlacement = Img(N(node, "Slot", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 1.02f, DieSize * 0.5f), new Vector2(0, -DieSize * 0.42f)), GameArt.Slot, Color.White);
            die.PlayableColor = new Color(1, 1, 1, 0.55f);
            die.NonPlayableColor = new Color(1, 1, 1, 0.3f);

            // At 1.12 of the die the frame reaches 10.32 past each side. Two held neighbours
            // therefore use 20.64 of the 22 gap, so a larger factor would make the frames overlap.
            var frozen = N(node, "Held", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 1.12f, DieSize * 1.12f));
            var frozenImage = Img(frozen, GameArt.HeldFrame, Color.White);
            frozen.AddComponent<HeldMarkView>().Target = frozenImage;
            die.IndicatorFrozen = frozenImage;
            // Entering stands for freezing and leaving for melting. The start scale of 1.25 is
            // above 1, so the frame closes in on the die instead of growing out of it.
            var (fin, fout) = ViewAnimations.FadeScale(node, frozen, 0.18f, 1.25f, "Frozen");
            die.OnFrozenAnimation = fin; die.OnMeltAnimation = fout;
            frozen.SetActive(false);

            // Both the 3D and the 2D die are built under the same Body, so showing, hiding or
            // scaling Body works for either one. No choice between them is made here.
            var body = die.Body = N(node, "Body", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var node3d = N(body, "Dice3D", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 0.8f, DieSize * 0.8f));
            var renderer = node3d.AddComponent<MeshRenderer>();
            renderer.Mesh = DiceModel.Mesh;
            var d3 = node3d.AddComponent<DiceView3D>();
            d3.DiceRenderer = renderer;
            die.Dice3D = d3;
            var face = N(body, "Dice2D", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var d2 = face.AddComponent<DiceView2D>();
            d2.IVCurrentSide = Img(face, null, Color.White);
            die.Dice2D = d2;

            var enterNode = new Node("Enter", node);
            var enter = enterNode.AddComponent<AnimationGroup>();
            // Body is inactive after the build, so the group has to switch it on as well as scale
            // it; without this entry the pop would play on a hidden node.
            var on = enterNode.AddComponent<ContentSwitchAnimation>();
            on.Target = body; on.ShowAtStart = true; on.Curve = ViewAnimations.Ease(0.01f);
            var pop = enterNode.AddComponent<ScaleAnimation>();
            pop.Target = body.Transform;
            // The start scale is forced to 0.4, so a die thrown again pops from the same size
            // whatever scale it was left at.
            pop.AnimationParams.OverrideStartScale = true; pop.AnimationParams.StartScale = new Vector3(0.4f, 0.4f, 1);
            pop.AnimationParams.EndScale = Vector3.One;
            pop.Curve = ViewAnimations.Pop(0.22f);
            enter.AnimationsList.Add(on); enter.AnimationsList.Add(pop);
            die.OnEnterAnimation = enter;

            var vfxNode = N(node, "ClearVFX", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var vfx = vfxNode.AddComponent<ParticleSystem>();
            vfx.Sprite = GameArt.Spark; vfx.BurstCount = 14; vfx.Lifetime = 0.45f; vfx.MinSpeed = 160; vfx.MaxSpeed = 380;
            // The seed differs by die, 11 to 15, so that bursts played together do not look
            // identical.
            vfx.StartSize = 34; vfx.EndSize = 8; vfx.Gravity = 200; vfx.Seed = 11 + index;
            vfx.StartColor = Color.White.WithAlpha(0.9f);
            die.VFXClear = vfx;

            body.SetActive(false);
            return die;
        }

        static GameControllsView BuildControls(Node area, bool playable)
        {
            var view = area.AddComponent<GameControllsView>();
            // A null icon or price leaves that part out of the button. The numbers given as prices
            // are starting texts, and the text views are kept below so they can be rewritten.
            view.BtnPlay = BuildGameButton(area, "BtnPlay", T(StringID.Play, "Play"), GameArt.Play, null);
            view.BtnRoll = BuildGameButton(area, "BtnRoll", T(StringID.Roll, "Roll"), null, null);
            view.BtnBonusRoll = BuildGameButton(area, "BtnBonusRoll", T(StringID.BonusRoll, "Bonus roll"), null, "50");
            view.BtnReRoll = BuildGameButton(area, "BtnReRoll", T(StringID.RestartTurn, "Restart turn"), GameArt.Refresh, "100");
            var rolls = new Node("RollsRemains", view.BtnRoll.Node);
            rolls.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(74, 74), new Vector2(-54, 0));
            var badge = Img(rolls, GameArt.Disc, Color.White.WithAlpha(0.25f));
            var rollsText = Lbl(Stretched(rolls, "Value", 0, 0, 0, 0), "3", 40, Color.White, TextAnchor.MiddleCenter, bold: true);
            view.TVRollsRemains = new[] { rollsText };
            // Finds the price text by node name. This relies on BuildGameButton making a "Price"
            // node, which it does only for a price that is not null.
            view.TVBonusRollPrice = new[] { view.BtnBonusRoll.Node.FindDeep("Price").GetComponent<Text>() };
            view.TVReRollPrice = new[] { view.BtnReRoll.Node.FindDeep("Price").GetComponent<Text>() };
            // The counter joins both colour lists of the roll button, so it is coloured along with
            // the label. New arrays are assigned here, before the palette is attached and
            // SetPlayable is called.
            view.BtnRoll.PlayableContent = view.BtnRoll.PlayableContent.Concat(new Graphic[] { rollsText }).ToArray();
            view.BtnRoll.NonPlayableContent = view.BtnRoll.NonPlayableContent.Concat(new Graphic[] { rollsText }).ToArray();

            // Two half buttons centred at -252 and 252 span -492 to 492, leaving 24 between them,
            // inside the 1000 wide area.
            var wide = new Vector2(620, 140); var half = new Vector2(480, 140);
            var centre = Vector2.Zero; var left = new Vector2(-252, 0); var right = new Vector2(252, 0);
            // Makes the state of one button. It starts at 60% of its width and full height, so a
            // half button goes from 288 to 480, and the equal positions make it grow on the spot.
            GameControllsView.GameButtonStateProperties P(bool visible, Vector2 size, Vector2 pos) => new GameControllsView.GameButtonStateProperties
            { Visible = visible, StartSize = new Vector2(size.X * 0.6f, size.Y), EndSize = size, StartPosition = pos, EndPosition = pos };
            var hidden = P(false, half, centre);
            // A lone visible button is wide and centred. In pairs, Play takes the right place and
            // one of the three roll buttons the left. Hidden buttons keep the half size and the
            // side they use in a pair.
            view.RollStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(true, wide, centre), BtnPlayState = P(false, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            view.RollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(true, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            view.BonusRollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(true, half, left), BtnReRollState = P(false, half, left) };
            view.ReRollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(true, half, left) };
            view.PlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, wide, centre), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            // Passes the target by 4% at 0.18 and settles on it at 0.26.
            view.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.18f, 1.04f), new Keyframe(0.26f, 1f));
            // The first layout is put in place at once, not animated.
            bool wasActive = area.ActiveSelf;
            // SetState is called while the area is inactive, and the earlier active flag is then
            // put back instead of being forced to true. The layouts and the curve must be assigned
            // before this.
            area.SetActive(false);
            view.SetState(GameControllsView.GameControllsState.Roll);
            area.SetActive(wasActive);
            area.AddComponent<GameButtonsPalette>().Controls = view;
            view.SetPlayable(playable);
            return view;
        }

        /// <summary>
        /// Builds the button's layers from back to front and lists the graphics to be recoloured.
        /// The label shrinks from 46 down to 26 to fit longer texts.
        /// </summary>
        static GameButtonView BuildGameButton(Node parent, string name, string label, Sprite icon, string price)
        {
            var node = N(parent, name, new Vector2(0.5f, 0.5f), new Vector2(480, 140));
            var b = node.AddComponent<GameButtonView>();
            b.Shadow = Img(Stretched(node, "Shadow", 0, -8, 0, 8), Shape("button-rounded"), new Color(0, 0, 0, 0.3f), sliced: true);
            b.Background = Img(Stretched(node, "Background", 0, 0, 0, 0), Shape("button-rounded"), Color.White, sliced: true, raycast: true);
            b.LightTop = Img(Stretched(node, "LightTop", 10, 70, 10, 8), Shape("button-pill"), Color.White.WithAlpha(0.18f), sliced: true);
            b.SelfButton = node.AddComponent<Button>();
            b.SelfButton.TargetGraphic = b.Background;
            b.SelfButton.DisabledColor = Color.White; // the state colourings paint the disabled look
            // One look for both: the opponent's buttons show the same labels in the display-only colours.
            var playable = Stretched(node, "Look", 0, 0, 0, 0);
            var text = Lbl(Stretched(playable, "Label", 30, 0, 30, 0), label, 46, Color.White, TextAnchor.MiddleCenter, bold: true);
            text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 26; text.ResizeTextMaxSize = 46;
            var content = new List<Graphic> { text };
            if (icon != null)
            {
                var ic = Img(N(playable, "Icon", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(54, 0)), icon, Color.White);
                content.Add(ic);
                // Moves the label's left edge from 30 to 80 to make room for the icon.
                text.RectTransform.Stretch(80, 0, 30, 0);
            }
            if (price != null)
            {
                // Lifts the label above the price, leaving it 140 - 52 - 6 = 82 high. This runs
                // after the icon step and replaces its insets, so a button with both, such as
                // BtnReRoll, has a left inset of 30.
                text.RectTransform.Stretch(30, 52, 30, 6);
                var coin = N(playable, "Coin", new Vector2(0.5f, 0f), new Vector2(40, 40), new Vector2(-46, 36));
                // The coin is left out of content, so it keeps its own colours when the label and
                // price are recoloured.
                Img(coin, Resources.Load<Sprite>("VeskCoins/coin"), Color.White);
                var pt = Lbl(N(playable, "Price", new Vector2(0.5f, 0f), new Vector2(140, 44), new Vector2(30, 36)), price, 36, Color.White, TextAnchor.MiddleCenter, bold: true);
                content.Add(pt);
            }
            // Two separate arrays over the same graphics, so one list can be replaced without
            // touching the other.
            b.PlayableContent = content.ToArray();
            b.NonPlayableContent = content.ToArray();
            return b;
        }
    }
}
