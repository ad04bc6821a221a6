/*
 * Turns the overlaps of a physics step into enter, stay and exit callbacks, and finds the trigger
 * overlaps. TriggerFinder.Find sweeps the registered colliders and passes overlapping pairs to a
 * ContactTracker through Add; collision pairs use the longer Add, which carries contact data.
 * Dispatch must run after the step's pairs are added: it matches them by key with the pairs kept
 * from the last Dispatch, calls the behaviours, and keeps the live pairs for next time. Both
 * classes hold state between steps, so skipping Dispatch would leave one step's pairs mixed with
 * the next.
 */
using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>One touching pair in a step; A registered before B.</summary>
internal struct ContactPair
{
    public ulong Key;
    public ColliderState A, B;
    public Vector3 Point, NormalTowardA, VelA, VelB;
    public Collision? ForA, ForB;
    public bool Dead;
}

/// <summary>
/// The pairs touching this step against those of the last: enter, stay and exit callbacks, in pair order.
/// Pair lists and collision records are reused, so a steady scene allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    readonly Runtime rt;
    readonly bool isTrigger;
    ContactPair[] prev = new ContactPair[64], cur = new ContactPair[64];
    ulong[] keys = new ulong[64];
    int[] order = new int[64];
    int prevCount, curCount;
    readonly Stack<Collision> pool = new();

    public ContactTracker(Runtime rt, bool isTrigger) { this.rt = rt; this.isTrigger = isTrigger; }

    /// <summary>
    /// Pairs kept by the last Dispatch; those added since are not counted.
    /// </summary>
    public int Count => prevCount;

    /// <summary>
    /// Callers must pass a pair in the same order each step and only once per step. Swapped sides
    /// give another key, seen as an exit plus an enter, and a duplicate is dispatched as a separate
    /// pair. Callbacks must not add pairs, since Dispatch fixes its count at the start and resets
    /// curCount at the end.
    /// </summary>
    public void Add(ColliderState a, ColliderState b, Vector3 point, Vector3 normalTowardA, Vector3 velA, Vector3 velB)
    {
        // The four arrays grow together because Dispatch indexes keys and order by cur's count and
        // copies up to that many pairs into prev.
        if (curCount == cur.Length)
        {
            Array.Resize(ref cur, cur.Length * 2);
            Array.Resize(ref prev, cur.Length);
            Array.Resize(ref keys, cur.Length);
            Array.Resize(ref order, cur.Length);
        }
        ref var p = ref cur[curCount++];
        // A's id fills the high half and B's the low half, so ids 3 and 7 give 3 * 2^32 + 7. The
        // uint casts stop a sign from spilling into the other half.
        p.Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        p.A = a; p.B = b;
        p.Point = point; p.NormalTowardA = normalTowardA; p.VelA = velA; p.VelB = velB;
        p.ForA = p.ForB = null;
        p.Dead = false;
    }

    public void Add(ColliderState a, ColliderState b) => Add(a, b, default, default, default, default);

    /// <summary>Compares this step's pairs with the last step's and calls the behaviours.</summary>
    public void Dispatch()
    {
        // Sort indices by key (cheap to move), then walk both sorted lists together.
        int n = curCount;
        for (int k = 0; k < n; k++) { keys[k] = cur[k].Key; order[k] = k; }
        Array.Sort(keys, order, 0, n);
        int i = 0, j = 0;
        // With last keys 5, 9 and current keys 9, 12, the walk sends exit for 5, stay for 9 and
        // enter for 12.
        while (i < prevCount || j < n)
        {
            if (j >= n || (i < prevCount && prev[i].Key < keys[j]))
            {
                // Registration is not checked here, so a collider that was switched off and thus
                // left the current pairs still leads to an exit.
                Exit(ref prev[i]);
                i++;
            }
            else if (i >= prevCount || keys[j] < prev[i].Key)
            {
                ref var p = ref cur[order[j]];
                if (!p.A.Registered || !p.B.Registered) p.Dead = true; // switched off by an earlier callback this step
                else
                {
                    if (!isTrigger) { p.ForA = Rent(); p.ForB = Rent(); Fill(ref p); }
                    // If this callback switches a collider off, the pair is still kept, and a
                    // later Dispatch sends its exit.
                    Send(ref p, 0);
                }
                j++;
            }
            else
            {
                ref var p = ref cur[order[j]];
                // The collision records travel with the pair from step to step; they must be taken
                // over before Exit or Fill uses them.
                p.ForA = prev[i].ForA; p.ForB = prev[i].ForB;
                if (!p.A.Registered || !p.B.Registered)
                {
                    p.Dead = true;
                    // The pair was reported before, so it is owed an exit; Dead then keeps it out
                    // of the next list. Without a Fill, the record still shows the last step's
                    // contact.
                    Exit(ref p);
                }
                else
                {
                    if (!isTrigger) Fill(ref p);
                    Send(ref p, 1);
                }
                i++; j++;
            }
        }
        // The live pairs, in key order, become the last step's.
        int w = 0;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref cur[order[k]];
            if (!p.Dead) prev[w++] = p;
        }
        // Clearing the unused tail and the current list drops references to colliders and pooled
        // records that would otherwise linger.
        for (int k = w; k < prevCount; k++) prev[k] = default;
        for (int k = 0; k < n; k++) cur[k] = default;
        prevCount = w;
        curCount = 0;
    }

    /// <summary>
    /// Records go back to the pool only after the callbacks, and Fill overwrites them while a pair
    /// lasts, so a behaviour must copy what it needs from a Collision rather than keep it.
    /// </summary>
    void Exit(ref ContactPair p)
    {
        Send(ref p, 2);
        if (p.ForA != null) { pool.Push(p.ForA); p.ForA = null; }
        if (p.ForB != null) { pool.Push(p.ForB); p.ForB = null; }
    }

    Collision Rent() => pool.Count > 0 ? pool.Pop() : new Collision();

    /// <summary>
    /// Each side gets a mirrored view: the normal points toward the receiver, and the velocity is
    /// the other's minus its own. With A moving at 3 and B at 1 along x, A sees -2 and B sees 2.
    /// Both records must already be rented.
    /// </summary>
    static void Fill(ref ContactPair p)
    {
        var a = p.ForA!; var b = p.ForB!;
        a.collider = p.B.Collider; a.otherCollider = p.A.Collider;
        a.point = p.Point; a.normal = p.NormalTowardA; a.relativeVelocity = p.VelB - p.VelA;
        b.collider = p.A.Collider; b.otherCollider = p.B.Collider;
        b.point = p.Point; b.normal = -p.NormalTowardA; b.relativeVelocity = p.VelA - p.VelB;
    }

    /// <summary>phase: 0 enter, 1 stay, 2 exit. Side A's behaviours first, then side B's.</summary>
    void Send(ref ContactPair p, int phase)
    {
        var a = p.A; var b = p.B;
        var forA = p.ForA; var forB = p.ForB;
        SendSide(a, b.Collider, forA, phase);
        SendSide(b, a.Collider, forB, phase);
    }

    void SendSide(ColliderState self, Collider other, Collision? col, int phase)
    {
        var own = self.Collider.SceneObject;
        Deliver(own, other, col, phase);
        var rb = self.Rb;
        // A body on another object than its collider is told as well, so a compound body hears of
        // contacts on its child shapes. The comparison prevents a second delivery when both are
        // the same object.
        if (rb != null && !rb.IsDestroyed && rb.SceneObject != own) Deliver(rb.SceneObject, other, col, phase);
    }

    void Deliver(SceneObject o, Collider other, Collision? col, int phase)
    {
        if (o.IsDestroyed) return;
        var list = o.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Checked for each behaviour in turn, so one disabled by an earlier callback is
            // skipped.
            if (!b.kind.Contacts || !b.IsActiveAndEnabled) continue;
            try
            {
                if (isTrigger)
                {
                    if (phase == 0) b.OnTriggerEnter(other);
                    else if (phase == 1) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == 0) b.OnCollisionEnter(col!);
                    else if (phase == 1) b.OnCollisionStay(col!);
                    else b.OnCollisionExit(col!);
                }
            }
            catch (Exception e)
            {
                string what = isTrigger ? (phase == 0 ? "OnTriggerEnter" : phase == 1 ? "OnTriggerStay" : "OnTriggerExit")
                    : (phase == 0 ? "OnCollisionEnter" : phase == 1 ? "OnCollisionStay" : "OnCollisionExit");
                rt.Log.Error($"{what} of {b.GetType().Name} on '{b.Name}' failed: {e}");
            }
        }
    }
}

/// <summary>
/// Trigger overlaps by sort and sweep along the axis where the colliders spread most, then exact shape tests.
/// The sorted order is kept between steps, so re-sorting a scene that moved a little is cheap.
/// </summary>
internal sealed class TriggerFinder
{
    readonly List<ColliderState> order = new();
    readonly List<ColliderState> added = new();
    /// <summary>
    /// Mirrors the contents of order by reference, so a state queued twice, or queued again while
    /// still listed, is swept once.
    /// </summary>
    readonly HashSet<ColliderState> inOrder = new(ReferenceEqualityComparer.Instance);
    WorldShape[] shapes = new WorldShape[64];
    float[] mins = new float[64], maxs = new float[64];
    ColliderState[] items = new ColliderState[64];
    int lastAxis = 2;

    public void Added(ColliderState s) => added.Add(s);

    public void Find(List<Collider> colliders, PhysicsWorld world, ContactTracker sink)
    {
        // Refresh membership: drop switched-off colliders, append new ones (they sort in below).
        int w = 0;
        // Compacting in place keeps the survivors in last step's sorted order, which the insertion
        // sort relies on for speed.
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (s.Registered) order[w++] = s; else inOrder.Remove(s);
        }
        order.RemoveRange(w, order.Count - w);
        for (int i = 0; i < added.Count; i++)
        {
            var s = added[i];
            if (s.Registered && inOrder.Add(s)) order.Add(s);
        }
        added.Clear();

        int n = order.Count;
        // Leaving early, here or when there is no trigger, adds no pairs, so the tracker's next
        // Dispatch ends those that were overlapping.
        if (n < 2) return;
        if (shapes.Length < n)
        {
            int size = Math.Max(n, shapes.Length * 2);
            Array.Resize(ref shapes, size); Array.Resize(ref mins, size); Array.Resize(ref maxs, size); Array.Resize(ref items, size);
        }

        // Shapes, and the axis with the widest spread of centres.
        Vector3 sum = Vector3.Zero, sum2 = Vector3.Zero;
        bool anyTrigger = false;
        for (int i = 0; i < n; i++)
        {
            var s = order[i];
            items[i] = s;
            shapes[i] = s.Collider.GetWorldShape();
            var c = (shapes[i].Min + shapes[i].Max) * 0.5f;
            sum += c; sum2 += c * c;
            anyTrigger |= s.Collider.IsTrigger;
        }
        if (!anyTrigger) return;
        // Mean of squares minus square of the mean, per axis: centres at x 0 and 10 give 50 - 25 =
        // 25. A wide spread leaves fewer overlapping intervals to test.
        var variance = sum2 / n - (sum / n) * (sum / n);
        int axis = variance.X > variance.Y ? (variance.X > variance.Z ? 0 : 2) : (variance.Y > variance.Z ? 1 : 2);
        // Hysteresis keeps the order coherent when two axes are about equal.
        if (axis != lastAxis && Comp(variance, axis) < Comp(variance, lastAxis) * 1.2f) axis = lastAxis;
        lastAxis = axis;
        for (int i = 0; i < n; i++) { mins[i] = Comp(shapes[i].Min, axis); maxs[i] = Comp(shapes[i].Max, axis); }

        // Insertion sort on the minimum: almost sorted from the last step.
        for (int i = 1; i < n; i++)
        {
            float key = mins[i];
            // Already in place. Otherwise larger minimums shift right, so 1, 4, 2 becomes 1, 2, 4.
            // All four arrays must move together, as one index describes one collider in each.
            if (mins[i - 1] <= key) continue;
            var kmax = maxs[i]; var kshape = shapes[i]; var kitem = items[i];
            int k = i - 1;
            while (k >= 0 && mins[k] > key)
            {
                mins[k + 1] = mins[k]; maxs[k + 1] = maxs[k]; shapes[k + 1] = shapes[k]; items[k + 1] = items[k];
                k--;
            }
            mins[k + 1] = key; maxs[k + 1] = kmax; shapes[k + 1] = kshape; items[k + 1] = kitem;
        }
        // Saves the sorted order as the next step's starting point.
        for (int i = 0; i < n; i++) order[i] = items[i];

        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            bool aTrig = a.Collider.IsTrigger;
            float amax = maxs[i];
            int alayer = a.Layer;
            // Minimums ascend, so the first one beyond amax ends the search. For an interval 0 to
            // 2, minimums 1 and 2 are examined and 3 stops the loop.
            for (int j = i + 1; j < n && mins[j] <= amax; j++)
            {
                var b = items[j];
                // A pair needs a trigger, a mobile side, different owners and layers that collide;
                // these cheap tests come before the exact shape test.
                if (!aTrig && !b.Collider.IsTrigger) continue;
                if (!a.Mobile && !b.Mobile) continue;
                if (ReferenceEquals(a.OwnerKey, b.OwnerKey)) continue;
                if (!world.LayersCollide(alayer, b.Layer)) continue;
                if (!Geometry.Overlap(shapes[i], shapes[j])) continue;
                // Sweep order changes as things move, so sides are ordered by id to give the pair
                // the same key each step.
                if (a.Id < b.Id) sink.Add(a, b); else sink.Add(b, a);
            }
        }
        for (int i = 0; i < n; i++) items[i] = null!;
    }

    static float Comp(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
