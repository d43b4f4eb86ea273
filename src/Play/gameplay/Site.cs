/*
 * Turns the presence of trucks into building progress and shows that progress on the model and its
 * label. Each Tick refreshes the label, advances the dispatch queues, then adds work while enough
 * trucks are present. The new completion goes through SetProgress, which reveals the model piece
 * by piece and moves the label up with it. On the tick that completion reaches 1,
 * FinishedConstruction frees the trucks, tells the level and starts the bounce. Trucks, owner and
 * completion are public state that players and the level's other code read directly.
 */
using System.Collections;
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// A place trucks drive to and from: a player's base or a construction site. Owns the dispatch queues of
/// the trucks leaving it. Ticks before the level so that the level sees a completion in the same frame.
/// </summary>
[RunOrder(-10)]
public class Site : Behaviour, ITicking
{
    public int minTrucks;
    public int x;
    public int z;
    /// <summary>
    /// Work needed in truck-seconds: with 60 points, 3 trucks finish in 20 seconds.
    /// </summary>
    public int buildPoints;
    /// <summary>
    /// Share built, from 0 to 1; the last tick may carry it slightly past 1, so test with &gt;= 1.
    /// </summary>
    public float completion;
    public List<Truck> trucks = new();
    public bool playerBase;
    public SceneObject visualRoot = null!;
    public SceneObject constructionSite = null!;
    public List<DispatchQueue> dispatchQueues = new();
    /// <summary>
    /// −1 while nobody owns the site; computer and scripted players claim only such sites.
    /// </summary>
    public int ownerId = -1;
    public SiteHUD? hud;

    /// <summary>Under the contest rule: fights fought at the door, times taken, the last raider's id and whom the last take was from (−1 none).</summary>
    public int fights;
    public int takes;
    public int lastRaider = -1;
    public int takenFrom = -1;

    // PERF: reused by SetMaterial, which runs on every claim.
    [NotStored]
    private readonly List<MaterialSwitcher> switchers = new();

    public Truck? GetIdleTruck()
    {
        int idle = 0;
        for (int i = 0; i < trucks.Count; i++)
        {
            if (trucks[i].state == TruckState.Idle)
            {
                idle++;
            }
        }

        if (idle == 0)
        {
            return null;
        }

        // Picks the n-th idle truck: with idle, busy, idle and a pick of 1, the first truck lowers
        // it to 0, the busy one is skipped without counting, and the third is returned.
        int pick = Rng.Range(0, idle);
        for (int i = 0; i < trucks.Count; i++)
        {
            if (trucks[i].state == TruckState.Idle && pick-- == 0)
            {
                return trucks[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps one queue per destination, created on first request, so repeated sends to the same
    /// site share it.
    /// </summary>
    public DispatchQueue GetDispatchQueue(Site site)
    {
        for (int i = 0; i < dispatchQueues.Count; i++)
        {
            if (dispatchQueues[i].destination == site)
            {
                return dispatchQueues[i];
            }
        }

        var queue = new DispatchQueue(this, site);
        dispatchQueues.Add(queue);
        return queue;
    }

    public void SetProgress(float progress)
    {
        completion = progress;
        if (visualRoot == null)
        {
            return;
        }

        // The last child is left out of the growth. With 5 children and progress 0.6, a * progress
        // is 2.4: pieces 0 and 1 stand full, piece 2 has 0.4 of its height and piece 3 is hidden.
        int a = visualRoot.ChildCount - 1;
        if (a >= 1)
        {
            for (int i = 0; i < a; i++)
            {
                var piece = visualRoot.GetChild(i);
                if (a * progress > i)
                {
                    float s = Math.Clamp(a * progress - i, 0f, 1f);
                    piece.Transform.LocalScale = new Vector3(1f, s, 1f);
                    piece.SetActive(true);
                }
                else
                {
                    piece.SetActive(false);
                }
            }
        }

        ProgressHUD();
        if (progress >= 1f)
        {
            constructionSite.SetActive(false);
        }
    }

    public void SetMaterial(int id, Material material)
    {
        switchers.Clear();
        // Inactive children are included because pieces not yet built are switched off and must
        // carry the owner's material when they appear.
        Owner.GetComponentsInChildren(switchers, includeInactive: true);
        for (int i = 0; i < switchers.Count; i++)
        {
            if (!switchers[i].SetPlayerMaterial(id))
            {
                switchers[i].ForceMaterial(material);
            }
        }

        switchers.Clear();
    }

    public void SetLocked(bool value) => playerBase = value;

    protected override void Started()
    {
        hud = GetComponentInChildren<SiteHUD>(includeInactive: true);
        if (!playerBase)
        {
            SetProgress(0f);
        }
    }

    public void Tick()
    {
        UpdateHUD();
        for (int i = 0; i < dispatchQueues.Count; i++)
        {
            dispatchQueues[i].Update();
        }

        // Falling below minTrucks only pauses the work; the completion reached so far is kept.
        if (playerBase || completion >= 1f || trucks.Count < minTrucks)
        {
            return;
        }

        completion += Clock.DeltaTime * trucks.Count / buildPoints;
        // Runs once per build, since the check above returns on later ticks while completion stays
        // at 1 or more.
        if (completion >= 1f)
        {
            FinishedConstruction();
        }

        SetProgress(completion);
    }

    private void UpdateHUD()
    {
        if (hud == null)
        {
            return;
        }

        // Switched once to where it ends up: on and straight off again would wake its components every frame.
        var labelObject = hud.Owner;
        if (completion >= 1f)
        {
            labelObject.SetActive(trucks.Count != 0);
            hud.SetSingleNumber(trucks.Count);
            return;
        }

        labelObject.SetActive(true);

        if (trucks.Count < minTrucks)
        {
            hud.SetSingleNumber(minTrucks - trucks.Count);
        }
        else
        {
            // Rounding can show 100 shortly before the end: 0.996 reads as 100 while work goes on.
            hud.SetProgress(trucks.Count, (int)MathF.Round(completion * 100f, MidpointRounding.ToEven));
        }
    }

    // The building shows its progress, and the label rides it, with reduced motion too: it is what the work has done, not a flourish.
    private void ProgressHUD()
    {
        int n = visualRoot.ChildCount;
        if (n == 0)
        {
            return;
        }

        // Counts all children, unlike SetProgress. With 5 children and completion 0.48, t is 2.4,
        // so the label sits 40% of the way from piece 2 to piece 3; later passes overwrite earlier
        // ones, so the highest piece reached decides.
        float t = completion * n;
        for (int i = 0; i < n; i++)
        {
            if (t > i)
            {
                if (i < n - 1 && hud != null)
                {
                    float y0 = visualRoot.GetChild(i).Transform.Position.Y;
                    float y1 = visualRoot.GetChild(i + 1).Transform.Position.Y;
                    var p = hud.Transform.Position;
                    hud.Transform.Position = new Vector3(p.X, y0 + (y1 - y0) * Math.Clamp(t - i, 0f, 1f), p.Z);
                }
            }
            else
            {
                visualRoot.GetChild(i).SetActive(false);
            }
        }
    }

    private void FinishedConstruction()
    {
        if (ownerId == 0)
        {
            Modules.Haptic.Medium();
        }

        // Must come before ReturnTrucks, which finds trucks through GetIdleTruck and would stop at
        // once if none were idle.
        for (int i = 0; i < trucks.Count; i++)
        {
            trucks[i].state = TruckState.Idle;
        }

        Level.Instance.BuildingCompleted(ownerId, minTrucks);
        if (Gravelhold.TrucksReturn)
        {
            ReturnTrucks();
        }

        int n = ReducedMotion.On ? 0 : visualRoot.ChildCount;
        for (int i = 0; i < n - 1; i++)
        {
            StartRoutine(PieceBounce(visualRoot.GetChild(i), 0.75f + 0.2f * i, 2f, 0.05f * i));
        }
    }

    private void ReturnTrucks()
    {
        // Ends only if GoTo takes the truck out of this list or out of the idle state.
        while (trucks.Count > 0)
        {
            var truck = GetIdleTruck();
            if (truck == null)
            {
                return;
            }

            truck.GoTo(truck.homeSite);
        }
    }

    /// <summary>
    /// Lifts and drops the piece, then widens its first child and restores it. Scaling the child
    /// leaves the piece's own scale to SetProgress. Each piece needs at least one child.
    /// </summary>
    private IEnumerator PieceBounce(SceneObject piece, float height, float duration, float scaleDelay)
    {
        float small = duration / 4.5f;
        float h0 = piece.Transform.Position.Y;
        var first = piece.GetChild(0);
        var scale = first.Transform.LocalScale;
        var wide = new Vector3(scale.X * 1.5f, scale.Y, scale.Z * 1.5f);

        Tween.MoveY(piece, h0 + height, small, Ease.OutCirc);
        // Slightly longer than the rise (0.5 against 0.44 seconds for a duration of 2), so the two
        // height tweens do not overlap.
        yield return Wait.Seconds(duration * 0.25f);
        Tween.MoveY(piece, h0, small, Ease.InCirc);
        yield return Wait.Seconds(duration / 5f + scaleDelay);
        Tween.Scale(first, wide, small * 0.8f, Ease.OutCirc);
        yield return Wait.Seconds(duration / 5f);
        Tween.Scale(first, scale, small * 0.8f, Ease.InCirc);
    }
}
