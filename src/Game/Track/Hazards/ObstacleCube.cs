using System.Numerics;

namespace Quorvel.Game.Track.Hazards;

/// <summary>
/// A breakable cube in the lane. An invincible runner smashes a cube that has a broken version and loses
/// nothing; otherwise the cube costs <see cref="ReduceCount"/> (at most once every 0.2 s of real time) and
/// makes the runner react. A broken cube keeps its volume: later contacts are judged the same way.
/// </summary>
public sealed class ObstacleCube : Behaviour
{
    public int ReduceCount = LaneRules.HeavyHit;
    /// <summary>Kind of the track-record entry.</summary>
    public int PropID = 42;
    /// <summary>The runner's reaction to the blow.</summary>
    public PlayerAniEnum playerAni = PlayerAniEnum.Tripping;
    /// <summary>Shown when the cube breaks (the rubble left standing); may be absent.</summary>
    public SceneObject? Root;
    /// <summary>Shown when the cube breaks (the pieces flying off); may be absent, and then the cube cannot break.</summary>
    public SceneObject? Broken;
    /// <summary>Seconds of real time between two blows.</summary>
    public float reduceInterval = 0.2f;
    /// <summary>Real time of the last blow.</summary>
    public float ReduceTime;

    int inside;

    /// <summary>The cube has been smashed.</summary>
    public bool IsBroken { get; private set; }

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardContact.Enter(ref inside, other, out var player)) return;
        if (player.IsInvincible && Broken != null)
        {
            HazardContact.Sound("broken");
            var own = SceneObject.GetComponent<MeshRenderer>();
            if (own != null) own.Enabled = false;
            Broken.SetActive(true);
            Root?.SetActive(true);
            IsBroken = true;
            return;
        }
        float now = Time.RealTimeSinceStartup;
        if (now - ReduceTime < reduceInterval) return;
        ReduceTime = now;
        player.BeAttacked(ReduceCount, playerAni);
        HazardContact.Record(player.CurrentPlayerHP, PropID, -ReduceCount);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);
}

/// <summary>
/// On a cube's broken version: when it is switched on, the chunks of the cube fly off. The chunks come
/// from the scene's pool (one set per smash, back in the pool when they have landed).
/// </summary>
public sealed class CubeShatter : Behaviour
{
    /// <summary>Pool name of the flying chunks.</summary>
    public string PiecesName = HazardTemplates.CubePieces;

    protected override void OnEnable()
    {
        var at = Transform.Position;
        var pool = MapPool.Inst;
        if (pool != null && !pool.IsDestroyed)
        {
            if (!HasTemplate(pool) && !pool.AddTemplate(PiecesName)) return;
            pool.Clone(PiecesName, at);
            return;
        }
        // No pool in this scene: a one-off set that goes when it has landed.
        var made = Runtime.Templates.Instantiate(PiecesName);
        if (made == null) return;
        made.Transform.Position = at;
        made.GetComponent<CubePieces>()?.Fling();
        SceneObject.Destroy(made, CubePieces.Life + 0.1f);
    }

    bool HasTemplate(MapPool pool)
    {
        for (int i = 0; i < pool.PoolList.Count; i++) if (pool.PoolList[i].objName == PiecesName) return true;
        return false;
    }
}

/// <summary>The chunks of a smashed cube: thrown out, tumbling, bouncing on the lane, shrinking away.</summary>
public sealed class CubePieces : MapObj
{
    public const float Life = 1.3f;
    public Transform[] Pieces = Array.Empty<Transform>();
    public float Speed = 7f;

    Vector3[] velocity = Array.Empty<Vector3>();
    Vector3[] spin = Array.Empty<Vector3>();
    Vector3[] baseScale = Array.Empty<Vector3>();
    float age = -1;
    Random rng = new(11);

    public override void Reset(object pool)
    {
        SceneObject.SetActive(true);
        Fling();
        if (pool is PoolTool<MapObj> p) StartCoroutine(BackToPool(p));
    }

    System.Collections.IEnumerator BackToPool(PoolTool<MapObj> pool)
    {
        yield return new WaitForSeconds(Life);
        pool.Clear(this);
    }

    public void Fling()
    {
        int n = Pieces.Length;
        if (velocity.Length != n)
        {
            velocity = new Vector3[n];
            spin = new Vector3[n];
            baseScale = new Vector3[n];
            for (int i = 0; i < n; i++) baseScale[i] = Pieces[i].LocalScale;
            rng = new Random(17 + n);
        }
        age = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Pieces[i];
            // Chunks start where they sat in the cube and fly outwards from its middle.
            float gx = (i & 1) == 0 ? -1 : 1, gy = (i & 2) == 0 ? -1 : 1, gz = (i & 4) == 0 ? -1 : 1;
            var start = new Vector3(gx * 0.4f, 0.8f + gy * 0.4f, gz * 0.4f);
            p.LocalPosition = start;
            p.LocalRotation = Quaternion.Identity;
            p.LocalScale = baseScale[i];
            var dir = Vector3.Normalize(new Vector3(gx, 0.6f + 0.4f * gy, gz * 1.4f + 0.6f));
            velocity[i] = dir * Speed * (0.6f + 0.5f * (float)rng.NextDouble()) + Vector3.UnitY * 3f;
            spin[i] = new Vector3(R(), R(), R()) * 9f;
        }
    }

    float R() => (float)rng.NextDouble() * 2f - 1f;

    protected override void Update()
    {
        if (age < 0) return;
        float dt = Time.DeltaTime;
        age += dt;
        float left = 1f - MathUtil.Clamp01((age - Life * 0.6f) / (Life * 0.4f));
        for (int i = 0; i < Pieces.Length; i++)
        {
            var p = Pieces[i];
            var v = velocity[i];
            v.Y -= 18f * dt;
            var pos = p.LocalPosition + v * dt;
            if (pos.Y < 0.15f && v.Y < 0)
            {
                pos.Y = 0.15f;
                v.Y = -v.Y * 0.35f;
                v.X *= 0.6f; v.Z *= 0.6f;
                spin[i] *= 0.5f;
            }
            velocity[i] = v;
            p.LocalPosition = pos;
            var s = spin[i] * dt;
            p.LocalRotation = Quaternion.Concatenate(p.LocalRotation, Quaternion.CreateFromYawPitchRoll(s.Y, s.X, s.Z));
            p.LocalScale = baseScale[i] * left;
        }
        if (age >= Life) age = -1;
    }
}
