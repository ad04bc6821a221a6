using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The army's explosion effect: where a soldier falls, chunks in its colour and a white flash burst
/// out, and its body is flung away from the blow, tumbling, before it pops. Every piece is a renderer
/// made once and kept switched on; an idle piece shows an empty mesh, so bursts never add to or take
/// from the scene's lists, and all pieces of all bursts share a handful of instanced draws.
/// </summary>
public sealed class ArmyEffects : Behaviour
{
    public const int ChunksPerBurst = 7;
    public const float ChunkLife = 0.5f, TumbleLife = 0.55f;
    /// <summary>Pieces held (a brawl drops a few soldiers a frame at most; the oldest piece is reused beyond this).</summary>
    public int ChunkCapacity = 168, TumblerCapacity = 36;

    static readonly Mesh Empty = new() { Name = "nothing" };
    static readonly Material Flash = new(Color.Hex(0xFFF6D0), "army-flash") { Unlit = true, Emission = Color.Hex(0x806A30) };
    static readonly Dictionary<uint, Material> chunkMaterials = new();

    struct Piece
    {
        public Transform T;
        public MeshRenderer R;
        public Vector3 Velocity, Spin;
        public float Age, Life, Size;
        public bool Live;
    }

    Piece[] chunks = Array.Empty<Piece>(), tumblers = Array.Empty<Piece>();
    int nextChunk, nextTumbler, live;
    Random rng = new(7);

    /// <summary>Pieces flying now (tests).</summary>
    public int LivePieces => live;

    protected override void Awake()
    {
        rng = new Random(Runtime.Random.Seed * 31 + 7);
        chunks = Make("Chunk", ChunkCapacity);
        tumblers = Make("Tumbler", TumblerCapacity);
    }

    Piece[] Make(string name, int n)
    {
        var list = new Piece[n];
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject(name, Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Empty;
            r.CastShadow = false;
            list[i] = new Piece { T = o.Transform, R = r };
        }
        return list;
    }

    static Material ChunkMaterial(Color c)
    {
        uint key = ((uint)(c.R * 255) << 16) | ((uint)(c.G * 255) << 8) | (uint)(c.B * 255);
        lock (chunkMaterials)
        {
            if (!chunkMaterials.TryGetValue(key, out var m)) chunkMaterials[key] = m = new Material(c, "army-chunk");
            return m;
        }
    }

    float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>A soldier of <paramref name="look"/> bursts at <paramref name="at"/>, struck from <paramref name="from"/> (its body flung away unless <paramref name="chunksOnly"/>).</summary>
    public void Burst(Vector3 at, Vector3 from, SoldierLook look, Quaternion facing, bool chunksOnly = false)
    {
        if (chunks.Length == 0) return;
        var body = ChunkMaterial(look.BodyColor);
        var away = at - from;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        for (int k = 0; k < ChunksPerBurst; k++)
        {
            ref var p = ref chunks[nextChunk];
            nextChunk = (nextChunk + 1) % chunks.Length;
            if (!p.Live) live++;
            bool flash = k == 0;
            var dir = new Vector3(R(-1, 1), R(0.3f, 1.2f), R(-1, 1)) + away * 0.6f;
            p.Velocity = flash ? Vector3.Zero : Vector3.Normalize(dir) * R(2.5f, 5f);
            p.Spin = new Vector3(R(-9, 9), R(-9, 9), 0);
            p.Age = 0;
            p.Life = flash ? 0.18f : ChunkLife * R(0.7f, 1.1f);
            p.Size = flash ? 0.9f : R(0.12f, 0.2f);
            p.Live = true;
            p.R.Mesh = flash ? MeshFactory.LowSphere : MeshFactory.UnitCube;
            p.R.Material = flash ? Flash : body;
            p.T.Position = at + new Vector3(0, SoldierLook.Height * 0.5f, 0);
            p.T.LocalScale = new Vector3(p.Size);
        }
        if (chunksOnly || tumblers.Length == 0) return;
        ref var t = ref tumblers[nextTumbler];
        nextTumbler = (nextTumbler + 1) % tumblers.Length;
        if (!t.Live) live++;
        t.Velocity = away * R(3f, 4.5f) + new Vector3(0, R(4f, 5.5f), 0);
        var side = Vector3.Cross(Vector3.UnitY, away);
        t.Spin = side * R(9f, 13f);
        t.Age = 0;
        t.Life = TumbleLife;
        t.Size = SoldierLook.FigureScale;
        t.Live = true;
        t.R.Mesh = look.Frame(SoldierPose.Tumble, 0);
        t.R.Material = SoldierLook.Material;
        t.T.Position = at;
        t.T.Rotation = facing;
        t.T.LocalScale = new Vector3(t.Size);
    }

    protected override void Update()
    {
        if (live == 0) return;
        float dt = Time.DeltaTime;
        Advance(chunks, dt, 14f, shrinkFrom: 0.4f);
        Advance(tumblers, dt, 22f, shrinkFrom: 0.7f);
    }

    void Advance(Piece[] pieces, float dt, float gravity, float shrinkFrom)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (!p.Live) continue;
            p.Age += dt;
            float k = p.Age / p.Life;
            if (k >= 1)
            {
                p.Live = false;
                p.R.Mesh = Empty;
                live--;
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            var pos = p.T.Position + p.Velocity * dt;
            p.T.Position = pos;
            if (p.Spin != Vector3.Zero)
            {
                float ang = p.Spin.Length() * dt;
                p.T.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(p.Spin), ang) * p.T.Rotation);
            }
            float s = k < shrinkFrom ? 1f : 1f - (k - shrinkFrom) / (1f - shrinkFrom);
            p.T.LocalScale = new Vector3(p.Size * MathF.Max(0.01f, s));
        }
    }
}
