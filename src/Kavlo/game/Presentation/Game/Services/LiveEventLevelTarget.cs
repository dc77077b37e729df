using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>A live-event level as a game plays it: its id and the score to beat.</summary>
    public sealed class LiveEventLevelTarget
    {
        public string ID;
        public int Score;
    }
}
