/*
 * Shows one level of a postcard as a tile with its target score. InitLevel fills the tile or hides
 * it, and SetSelect changes the selection; both end in SetColor, which picks the colours from
 * IsSelect and the level's difficulty, so either may be called first.
 */
using System.Globalization;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Animations.Generic;

namespace Quillbrook.LiveOps.UI.View
{
    /// <summary>One level of a postcard's grid: its target score, coloured by difficulty, selectable.</summary>
    public class EventLevelView : Component
    {
        public struct LevelColor
        {
            public Color Background, Foreground;
            public LevelColor(Color background, Color foreground) { Background = background; Foreground = foreground; }
        }

        public AnimationGroup SelectAnimation;
        public Button SelfButton;
        public Node Content;
        public Image Background;
        public Image IVLock;
        public Text TVScores;
        public LevelColor SelectColor;
        public List<LevelColor> LevelColors = new List<LevelColor>();
        public bool IsSelect;
        public LiveEventLevelData LevelData;

        public UIEvent OnClick => SelfButton.OnClick;

        public void InitLevel(LiveEventLevelData data)
        {
            // A missing level is treated like a completed one: the content is hidden and LevelData
            // keeps its earlier value.
            bool done = data == null || data.IsCompleted;
            if (Content.Alive()) Content.SetActive(!done);
            if (done) return;
            LevelData = data;
            if (TVScores.Alive()) TVScores.Value = data.Score.ToString(CultureInfo.InvariantCulture);
            SetColor();
        }

        public void SetSelect(bool state)
        {
            IsSelect = state;
            SetColor();
        }

        public void SetColor()
        {
            LevelColor c;
            if (IsSelect) c = SelectColor;
            else
            {
                int i = LevelData == null ? 0 : (int)LevelData.Difficulty;
                if (LevelColors.Count == 0) return;
                // A difficulty beyond the list takes the nearest end: with three colours, a value
                // of 5 uses index 2.
                c = LevelColors[Math.Clamp(i, 0, LevelColors.Count - 1)];
            }
            if (Background.Alive()) Background.Color = c.Background;
            if (IVLock.Alive()) IVLock.Color = c.Foreground;
            // The score is read on the level's colour: it takes the foreground too (white does not read on the selected gold).
            if (TVScores.Alive()) TVScores.Color = c.Foreground;
            // The colours are set again when the animation ends, provided the level is still
            // selected; a tile deselected meanwhile keeps its difficulty colour.
            if (IsSelect && SelectAnimation.Alive() && SelectAnimation.IsActiveAndEnabled)
                SelectAnimation.Play(this, () => { if (IsSelect && Node.Alive()) SetColor(); });
        }
    }
}
