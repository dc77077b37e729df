namespace Kavlo.Runtime
{
    /// <summary>A scene load in progress. With AllowSceneActivation false it stops at 0.9 until allowed.</summary>
    public sealed class SceneLoadOp : AsyncOp
    {
        public bool AllowSceneActivation = true;
        internal string SceneName;
        internal LoadSceneMode Mode;
        internal Scene Scene;
        internal bool Built;
        public Scene LoadedScene => Scene;
        public override float Progress => IsDone ? 1f : Built ? 0.9f : 0f;
    }
}
