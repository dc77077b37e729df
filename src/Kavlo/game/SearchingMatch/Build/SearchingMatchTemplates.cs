/*
 * Registers the scene's builder unless its name is already taken, so repeated calls do no harm;
 * the builder makes a new root node whenever it runs.
 */
using Kavlo.Runtime;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>Registers the match-search scene under its name.</summary>
    public static class SearchingMatchTemplates
    {
        public const int SceneBuildIndex = 5;

        public static void RegisterScene(SceneManager scenes)
        {
            if (!scenes.IsRegistered(SearchingMatchScene.SceneName))
                scenes.Register(SceneBuildIndex, SearchingMatchScene.SceneName, _ => SearchingMatchScene.Build(new Node("SearchingMatch")));
        }
    }
}
