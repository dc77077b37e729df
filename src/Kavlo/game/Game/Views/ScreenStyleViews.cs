using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The balance pill of the top bar, in the header button colours.</summary>
    public class TopBarBalanceView : EnvironmentView
    {
        public Image Background;
        public Text Value;
        public Image Plus;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (s?.Game == null) return;
            TextRoles.Paint(Background, s.Game.HeaderButtonBackgroundColor);
            TextRoles.Paint(Value, s.Game.HeaderButtonIconColor);
            TextRoles.Paint(Plus, s.Game.HeaderButtonIconColor);
        }
    }

    /// <summary>The "VS" between the two players.</summary>
    public class VsTextView : EnvironmentView
    {
        public Text Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (s?.Game != null) TextRoles.Paint(Target, TextColor(s.Game)); }

        /// <summary>The header's colour cut out of the badge, deepened where it would not read on the badge.</summary>
        public static Color TextColor(GameStyle g) => Color.Readable(g.HeaderBackgroundColor, g.HeaderIconVsColor, Vesk.Dialogs.DialogSkin.ReadableContrast);
    }

    /// <summary>A score in the header, with its leading zeros in the placeholder colour.</summary>
    public class HeaderScoreView : EnvironmentView
    {
        public ScoreTextView Score;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (s?.Game == null || !Score.Alive()) return;
            if (Score.Target.Alive()) Score.Target.Color = s.Game.HeaderActiveScoreColor;
            Score.SetPlaceholderColor(s.Game.HeaderPlaceholerScoreColor);
        }
    }

    /// <summary>The band behind the column names of the score sheet, in the playable controls' colour.</summary>
    public class BoardHeaderBandView : EnvironmentView
    {
        public Image Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (s?.PlayableGameControlls != null) TextRoles.Paint(Target, s.PlayableGameControlls.ContentColor); }
    }

    /// <summary>Text on a booked cell's colour (the board's background colour), or in the game's accent colour.</summary>
    public class OnCellTextView : EnvironmentView
    {
        public Text Target;
        public bool UseAccent;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (UseAccent) { if (s?.Game != null) TextRoles.Paint(Target, s.Game.GameActionAccentColor); }
            else if (s?.Board != null) TextRoles.Paint(Target, s.Board.BackgroundColor);
        }
    }

    /// <summary>A button of the end panel in the dialog colours: filled for the main choice, outlined otherwise.</summary>
    public class PanelButtonView : EnvironmentView
    {
        public Image Background;
        public Text Label;
        public bool Primary;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            var d = s?.Dialog;
            if (d == null) return;
            TextRoles.Paint(Background, Primary ? d.ButtonMainBackgroundColor : d.ButtonAccentBackgroundColor);
            TextRoles.Paint(Label, Primary ? d.ButtonMainContentColor : d.ButtonAccentContentColor);
        }
    }

    /// <summary>The held die's frame, in the dice style's held colour.</summary>
    public class HeldMarkView : EnvironmentView
    {
        public Image Target;
        protected override void OnDicesStyleChanged(DicesStyle s) { if (s?.DicesMaterial != null) TextRoles.Paint(Target, s.DicesMaterial.HeldColor); }
    }

    /// <summary>
    /// The colours of the four game buttons in the active style: the main colour while a button
    /// can be tapped, a muted one while it can't.
    /// </summary>
    public class GameButtonsPalette : EnvironmentView
    {
        public GameControllsView Controls;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Controls.Alive() || s?.PlayableGameControlls == null || s.NonPlayableGameControlls == null) return;
            var main = s.PlayableGameControlls.ContentColor;
            var off = s.NonPlayableGameControlls.ContentColor;
            var onText = s.Dialog?.ButtonMainContentColor ?? Color.White;
            foreach (var b in new[] { Controls.BtnPlay, Controls.BtnRoll, Controls.BtnBonusRoll, Controls.BtnReRoll })
            {
                if (!b.Alive()) continue;
                bool accent = b == Controls.BtnBonusRoll || b == Controls.BtnReRoll;
                var fill = accent ? s.Dialog?.ButtonAccentBackgroundColor ?? main : main;
                var text = accent ? s.Dialog?.ButtonAccentContentColor ?? onText : onText;
                b.InteractableProps = new GameButtonView.PlayableStateProperties
                {
                    BackgroundColor = fill, ShadowColor = Color.Black.WithAlpha(0.3f), LightTopColor = Color.White.WithAlpha(0.2f),
                    LightBottomColor = Color.Clear, ContentColor = text,
                };
                b.NonInteractableProps = new GameButtonView.PlayableStateProperties
                {
                    BackgroundColor = off, ShadowColor = Color.Black.WithAlpha(0.15f), LightTopColor = Color.White.WithAlpha(0.08f),
                    LightBottomColor = Color.Clear, ContentColor = Color.White.WithAlpha(0.75f),
                };
                b.InvalidatePlayableState();
            }
        }
    }

    /// <summary>Plays a particle burst as an animation step.</summary>
    public class ParticleBurstAnimation : BaseAnimation
    {
        public ParticleSystem Target;
        protected override void OnAnimationInit() { if (Target.Alive()) Target.Play(); }
    }

    /// <summary>
    /// Gives the visible score-sheet columns the width between them (two columns in Classic and
    /// Solo, three in Triples): a column shows while its cells show.
    /// </summary>
    public class BoardColumnsFitter : Component
    {
        public Node[] Containers = Array.Empty<Node>();
        public Node[] Probes = Array.Empty<Node>();
        int _mask = -1;

        protected override void LateUpdate() => Fit();

        public void Fit()
        {
            int mask = 0, count = 0;
            for (int i = 0; i < Probes.Length; i++) if (Probes[i].Alive() && Probes[i].ActiveSelf) { mask |= 1 << i; count++; }
            if (mask == _mask) return;
            _mask = mask;
            int slot = 0;
            for (int i = 0; i < Containers.Length; i++)
            {
                bool on = (mask & (1 << i)) != 0;
                Containers[i].SetActive(on);
                if (!on) continue;
                var rt = Containers[i].RectTransform;
                rt.AnchorMin = new System.Numerics.Vector2(slot / (float)count, 0);
                rt.AnchorMax = new System.Numerics.Vector2((slot + 1) / (float)count, 1);
                slot++;
            }
        }
    }
}
