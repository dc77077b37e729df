/*
 * Fills the tournament card's texts and tints its graphics from the active style. The base class
 * applies the style during Awake, before OnAwake hooks up the button, and taps are passed on to
 * the OnClick delegate.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>The main menu's tournament card.</summary>
    public class CardTournamentView : EnvironmentView
    {
        public Button SelfButton;
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;
        public Text TVTimeRemains;
        public Text TVUserName;
        public Text TVScore;
        public Text TVPlace;
        public Action OnClick;

        protected override void OnAwake()
        {
            // The lambda reads OnClick at tap time, so a handler may be assigned or replaced after
            // creation; with none set the tap does nothing.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClick?.Invoke());
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // A style without a tournament section leaves the present colour in place.
            if (s.CardTournament != null) SetContentColor(s.CardTournament.ContentColor);
        }

        public void SetContentColor(Color color)
        {
            ContentColor = color;
            WidgetText.Paint(Content, color);
        }

        public void SetTimeRemains(string text) => TVTimeRemains.Value = text;
        public void SetUserName(string name) => TVUserName.Value = name;
        public void SetScore(int score) => TVScore.Value = WidgetText.Num(score);
        public void SetPlace(int place) => TVPlace.Value = WidgetText.Num(place);
    }
}
