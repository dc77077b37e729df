/*
 * Instantiates the rungs from the last reward value to the first, numbering down from level 4,
 * with a divider after each but the last. With values 10, 20, 30, 40 the rung for 40 is made first
 * as level 4 and active; the others are locked.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.View;
using Vesk.Extentions;

/// <summary>Builds the rewarded-coins ladder: one rung per reward value, dividers between them.</summary>
public class RewardedPhasesAdapter
{
    public Node RewardRef;
    public Node DividerRef;
    public Node Content;

    public RewardedPhasesAdapter(Node rewardRef, Node dividerRef)
    {
        RewardRef = rewardRef;
        DividerRef = dividerRef;
    }

    public void CreateRewardedPhasesList(List<RewardCoinPhaseView> listParent, List<int> rewardValues, Node content)
    {
        Content = content;
        // Reversing a copy leaves the caller's list in its own order.
        var reversed = new List<int>(rewardValues);
        reversed.Reverse();
        int level = 4;
        for (int i = 0; i < reversed.Count; i++)
        {
            var rung = EngineObject.Instantiate(RewardRef, Content, false).GetComponent<RewardCoinPhaseView>();
            listParent.Add(rung);
            rung.BindView(level, reversed[i], level == 4 ? RewardCoinPhaseView.StatusState.Active : RewardCoinPhaseView.StatusState.Locked);
            if (i < reversed.Count - 1) EngineObject.Instantiate(DividerRef, Content, false);
            level--;
        }
        // Puts the rungs back in the order of rewardValues. It turns the whole list around, so
        // that order holds only if the list came in empty.
        listParent.Reverse();
    }
}
