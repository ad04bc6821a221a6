using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// A little runner that pictures a gain: pulled towards the runner by a force, carried along by the
/// runner's own moves, and back in the pool once it touches the runner after "Game.MergeNow".
/// Followers never count towards the strength.
/// </summary>
public sealed class Follower : MapObj
{
    public const float EdgePositionX = 4.25f;
    public const float DefaultCloseForce = 32f;

    public Player? PlayerRef;
    public Animator? AnimatorRef;
    /// <summary>The body renderers that take the element material.</summary>
    public MeshRenderer[] ModelRenders = Array.Empty<MeshRenderer>();
    public SphereCollider? ColliderRef;
    public Rigidbody? Body;
    public float CloseForce = DefaultCloseForce;
    public Vector3 MoveOffset;
    public bool MergeStatus;
    public bool Merged;

    readonly int hRun = Animator.StringToHash("Run");
    static int manLayer = -1, mergeLayer = -1;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.MergeNow, MergeNow);
        ColliderRef ??= SceneObject.GetComponent<SphereCollider>();
        Body ??= SceneObject.GetComponent<Rigidbody>();
        if (manLayer < 0 || Layers.LayerToName(manLayer) != "Man") { manLayer = Layers.NameToLayer("Man"); mergeLayer = Layers.NameToLayer("MergeMan"); }
    }

    /// <summary>Taken out of the pool: running again, and stays out until it merges.</summary>
    public override void Reset(object pool)
    {
        SetLayer(manLayer);
        Merged = false;
        CloseForce = DefaultCloseForce;
        MergeStatus = false;
        MoveOffset = Vector3.Zero;
        SceneObject.SetActive(true);
        if (Body != null) { Body.Velocity = Vector3.Zero; Body.AngularVelocity = Vector3.Zero; }
    }

    void SetLayer(int layer)
    {
        if (layer >= 0) SceneObject.Layer = layer;
    }

    public void SetElement(DressElementEnum dressElement)
    {
        var mat = Player.ElementMaterial(dressElement);
        if (mat == null) return;
        for (int i = 0; i < ModelRenders.Length; i++) if (ModelRenders[i] != null) ModelRenders[i].Material = mat;
    }

    public void Run() => AnimatorRef?.SetTrigger(hRun);

    public void MergeNow(EventMessage? m)
    {
        if (!SceneObject.ActiveSelf) return; // pooled followers wait in the pool
        SetLayer(mergeLayer);
        MergeStatus = true;
        CloseForce *= 6f;
    }

    protected override void Update()
    {
        if (PlayerRef == null || Body == null) return;
        var d = PlayerRef.Transform.Position - Transform.Position;
        float dist = d.Length();
        if (dist > 0.25f) Body.AddForce(d / dist * CloseForce);
    }

    protected override void FixedUpdate() => Move();

    /// <summary>Moves along with the runner's step; a follower drifting away loses its horizontal speed.</summary>
    public void Move()
    {
        if (MoveOffset == Vector3.Zero || Body == null || PlayerRef == null) return;
        var pos = Transform.Position;
        var v = Body.Velocity;
        var d = pos - PlayerRef.Transform.Position;
        if (Vector3.Dot(d, v) > 0 || v == Vector3.Zero) Body.Velocity = new Vector3(0, v.Y, 0);
        var target = pos + MoveOffset;
        target.X = MathUtil.Clamp(target.X, -EdgePositionX, EdgePositionX);
        Body.MovePosition(target);
        MoveOffset = Vector3.Zero;
    }

    protected override void OnCollisionEnter(Collision collision) => TouchRunner(collision);
    protected override void OnCollisionStay(Collision collision) => TouchRunner(collision);

    void TouchRunner(Collision collision)
    {
        var other = collision.Collider.SceneObject == SceneObject ? collision.OtherCollider : collision.Collider;
        if (!other.Transform.SceneObject.CompareTag("Player")) return;
        if (!MergeStatus || Merged) return;
        Merged = true;
        PlayerRef?.ClearFollower(this);
    }
}
