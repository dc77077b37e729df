/*
 * Flies a pool of coin nodes along curves from one point to another. SetContainers must come
 * first, because it supplies the parent for new coins and the component that drives the flight.
 * CreateRewardTransaction then calls PrepareFlight, has the handler feed progress to PlaceCoins,
 * and hides the coins at the end. The two steps share the start and finish points and two lists
 * paired by index: coin k uses scatter point k.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.View;
using Vesk.Extentions;

/// <summary>The coin-flight effect: a pool of coins scattered from one point that fly to another.</summary>
public class RewardAdapter
{
    public Node RewardRef;
    public List<Node> RewardInstances = new List<Node>();
    public List<Vector3> RadiusPositions = new List<Vector3>();
    public Node Content;
    public Component Handler;

    /// <summary>Multiplies the scatter offsets around the start point (1: the plain offsets in world units).</summary>
    public float ScatterScale = 1f;

    Vector2 startPosition, finishPosition;
    /// <summary>
    /// First point of the size curve, so coins begin at nothing; startScale is the pull in the
    /// middle and middleScale the size on arrival.
    /// </summary>
    Vector3 endScale = Vector3.Zero;
    Vector3 startScale = new Vector3(2.5f, 2.5f, 2.5f);
    Vector3 middleScale = new Vector3(0.5f, 0.5f, 0.5f);

    public RewardAdapter(Node rewardRef) { RewardRef = rewardRef; }

    public void SetContainers(Node content, Component handler)
    {
        Content = content;
        Handler = handler;
    }

    /// <summary>
    /// As an iterator it does no work until it is first advanced, so the coins appear only then.
    /// </summary>
    public IEnumerator CreateRewardTransaction(Vector2 startPosition, Vector2 finishPosition, int rewardCoinCount)
    {
        PrepareFlight(startPosition, finishPosition, rewardCoinCount);
        var flight = Handler.ExecuteContinues(1f, PlaceCoins);
        if (flight != null) yield return flight;
        // Coins are hidden, not destroyed, because the next flight reuses the pool.
        foreach (var coin in RewardInstances) if (coin.Alive()) coin.SetActive(false);
    }

    /// <summary>Makes the pool on the first flight, draws the scatter points and shows the coins.</summary>
    public void PrepareFlight(Vector2 startPosition, Vector2 finishPosition, int rewardCoinCount)
    {
        this.startPosition = startPosition;
        this.finishPosition = finishPosition;
        var start = new Vector3(startPosition, 0);
        // rewardCoinCount matters only while the pool is empty; later flights reuse the coins
        // already made.
        if (RewardInstances.Count == 0)
        {
            for (int i = 0; i < rewardCoinCount; i++)
            {
                var coin = EngineObject.Instantiate(RewardRef, Content, true);
                coin.Transform.Position = start;
                RewardInstances.Add(coin);
            }
        }
        RadiusPositions = new List<Vector3>(RewardInstances.Count);
        foreach (var _ in RewardInstances)
        {
            float dx = Rng.Range(-10f, 10f) * ScatterScale, dy = Rng.Range(15f, -5f) * ScatterScale;
            RadiusPositions.Add(new Vector3(start.X + dx, start.Y + dy, 0));
        }
        foreach (var coin in RewardInstances) if (coin.Alive()) coin.SetActive(true);
    }

    /// <summary>Puts every coin where the flight has it at this progress (0 to 1).</summary>
    public void PlaceCoins(float progress)
    {
        float t = progress.InterpolateDeccelerateAccelerate();
        var start = new Vector3(startPosition, 0);
        var finish = new Vector3(finishPosition, 0);
        for (int k = 0; k < RewardInstances.Count && k < RadiusPositions.Count; k++)
        {
            var coin = RewardInstances[k];
            // A dead coin keeps its slot, so the pairing of coins and scatter points does not
            // shift.
            if (!coin.Alive()) continue;
            var control = RadiusPositions[k] * 2.0f;
            coin.Transform.Position = Bezier(start, control, finish, t);
            // Halfway, at t = 0.5, the size is 0.25 * 0 + 0.5 * 2.5 + 0.25 * 0.5 = 1.375; at t = 1
            // it is 0.5.
            coin.Transform.LocalScale = Bezier(endScale, startScale, middleScale, t);
        }
    }

    /// <summary>
    /// Quadratic curve from two nested blends: it starts at a, ends at c and is only pulled towards
    /// b.
    /// </summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t)
        => Vector3.Lerp(Vector3.Lerp(a, b, t), Vector3.Lerp(b, c, t), t);
}
