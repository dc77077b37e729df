/*
 * Pairs a name with an integer, in profiles and UpdateStatistics batches.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendStatistic
    {
        public string Name;
        public int Value;
    }
}
