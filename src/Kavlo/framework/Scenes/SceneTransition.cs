using System.Reflection;

namespace Vesk.Scenes
{
    /// <summary>One navigation step; the back stack keeps these.</summary>
    public class SceneTransition
    {
        string m_FromSceneName;
        string m_ToSceneName;
        bool m_Animate;
        bool m_Reverse;

        public string FromSceneName { get => m_FromSceneName; set => m_FromSceneName = value; }
        public string ToSceneName { get => m_ToSceneName; set => m_ToSceneName = value; }
        public bool Animate { get => m_Animate; set => m_Animate = value; }
        /// <summary>Marks a step that undoes an earlier one; no animation reads it.</summary>
        public bool Reverse { get => m_Reverse; set => m_Reverse = value; }

        public static SceneTransition OpenSceneTransaction<T>(bool animate)
        {
            return new SceneTransition
            {
                ToSceneName = typeof(T).GetCustomAttribute<VeskScene>(false)?.SceneName,
                Animate = animate,
            };
        }

        public SceneTransition ReverseTransition()
        {
            return new SceneTransition
            {
                FromSceneName = ToSceneName,
                ToSceneName = FromSceneName,
                Animate = Animate,
                Reverse = !Reverse,
            };
        }
    }

    /// <summary>A scene's enter and exit animations; each must call its callback once when done.</summary>
    public interface ISceneAnimation
    {
        void PlaySceneAnimIn(Action callback, string previousScene);
        void PlaySceneAnimOut(Action callback, string nextScene);
    }

    public static class DefaultSceneParams
    {
        public const string Reloaded = "Reloaded";
    }
}
