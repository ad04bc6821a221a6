using System.Numerics;

namespace Quorvel.Game.Track.Enemies;

/// <summary>
/// One small enemy of a block. Once it has the runner it turns towards it and runs at 6 units a second;
/// when it reaches the runner it either joins (same element, not Normal: +1) or explodes (−1, or −2 for
/// an Idle enemy, which also pays a gold). If the level is lost it stops where it is.
/// </summary>
public sealed class Enemy : MessageSystemBehaviour
{
    /// <summary>Units per second.</summary>
    public const float Speed = 6f;

    public EnemyBlock? EnemyBlockRef;
    /// <summary>The model's animation controller (triggers "Run" and "Idle").</summary>
    public Animator? AnimatorRef;
    /// <summary>Its rigid body, if the template gives it one.</summary>
    public Rigidbody? RigidbodyRef;
    public EnemyEnum enemyEnum = EnemyEnum.Attack;
    public DressElementEnum ElementEnum = DressElementEnum.Normal;
    /// <summary>The body renderers that wear the element's enemy material.</summary>
    public MeshRenderer[] ModelRender = Array.Empty<MeshRenderer>();
    public WeaponEnum weaponEnum = WeaponEnum.Normal;
    /// <summary>One object per <see cref="WeaponEnum"/> (empty slots allowed); only the chosen one is shown.</summary>
    public SceneObject?[] Weapons = Array.Empty<SceneObject?>();
    /// <summary>The runner it chases.</summary>
    public Player? PlayerRef;
    public bool Dead;

    /// <summary>The figure's poser and every part of it; the far look is one renderer that stands in for them all.</summary>
    public HumanoidPoser? Poser;
    public MeshRenderer? FarRender;
    /// <summary>Drawn with the far look (its block is still far from the camera).</summary>
    public bool IsFar { get; private set; }
    Mesh?[] partMeshes = Array.Empty<Mesh?>();

    static readonly int hRun = Animator.StringToHash("Run"), hIdle = Animator.StringToHash("Idle");

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.ChangeGameStatus, ChangeGameStatus);
        AnimatorRef ??= SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        RigidbodyRef ??= SceneObject.GetComponent<Rigidbody>();
    }

    /// <summary>The enemy-side material of an element: the map builder's, or the game's own list.</summary>
    public static Material? ElementMaterial(DressElementEnum element)
    {
        int i = (int)element;
        var list = MapManager.Instance?.EnemyElementMaterials;
        if (list != null && i >= 0 && i < list.Count) return list[i];
        return i >= 0 && i < MapLooks.EnemyElements.Length ? MapLooks.EnemyElements[i] : null;
    }

    public void SetElement(DressElementEnum element)
    {
        ElementEnum = element;
        var mat = ElementMaterial(element);
        if (mat == null) return;
        for (int i = 0; i < ModelRender.Length; i++) if (ModelRender[i] != null) ModelRender[i].Material = mat;
        if (FarRender != null) FarRender.Material = mat;
    }

    /// <summary>
    /// Switches between the full figure (posed, seven parts) and the far look (one still mesh). Only meshes
    /// are swapped, so a whole block switches without touching the scene's lists.
    /// </summary>
    public void SetFar(bool far)
    {
        if (far == IsFar || Poser == null || FarRender == null) return;
        var parts = Poser.Renderers;
        if (partMeshes.Length != parts.Length)
        {
            partMeshes = new Mesh?[parts.Length];
            for (int i = 0; i < parts.Length; i++) partMeshes[i] = parts[i].Mesh;
        }
        IsFar = far;
        for (int i = 0; i < parts.Length; i++) parts[i].Mesh = far ? HazardModels.Nothing : partMeshes[i];
        FarRender.Mesh = far ? HazardModels.FarFigure : HazardModels.Nothing;
        Poser.Enabled = !far;
        if (AnimatorRef != null) AnimatorRef.Enabled = !far;
    }

    public void SetWeapon(WeaponEnum weapon)
    {
        weaponEnum = weapon;
        for (int i = 0; i < Weapons.Length; i++) Weapons[i]?.SetActive(i == (int)weapon);
    }

    public void StartRun()
    {
        SetFar(false);
        AnimatorRef?.SetTrigger(hRun);
    }

    protected override void Update()
    {
        var p = PlayerRef;
        if (p == null) return;
        if (p.IsDestroyed) { PlayerRef = null; return; }
        var tr = Transform;
        var pos = tr.Position;
        var to = p.Transform.Position - pos;
        to.Y = 0;
        float len = to.Length();
        if (len < 1e-4f) return;
        var dir = to / len;
        tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        tr.Position = pos + dir * (Speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemyEnum == EnemyEnum.Attack && PlayerRef == null) return;
        if (Dead || !other.Transform.SceneObject.CompareTag("Player")) return;
        var player = PlayerRef ?? HazardContact.PlayerOf(other);
        if (player == null) return;
        if (LaneRules.Joins(ElementEnum, player.CurrentElement)) Join(player);
        else Bomb(player);
    }

    /// <summary>Same element: the enemy goes over to the runner's side.</summary>
    void Join(Player player)
    {
        Dead = true;
        SceneObject.Destroy(SceneObject);
        player.Merge(LaneRules.EnemyContact(ElementEnum, player.CurrentElement, enemyEnum == EnemyEnum.Idle));
        EnemyBlockRef?.AddEnemyCount(-1);
        HazardContact.Sound("EatElementSphere");
    }

    /// <summary>The enemy explodes against the runner.</summary>
    void Bomb(Player player)
    {
        if (player.OnPlay) player.BeAttacked(this, -LaneRules.EnemyContact(ElementEnum, player.CurrentElement, enemyEnum == EnemyEnum.Idle));
        HazardContact.Sound("EnemyBlock", 0.6f);
        Dead = true;
        NotifyEvent(MessageSystemEvents.Game.EnemyHurtEffect, new EventMessage(Transform.Position));
        SceneObject.Destroy(SceneObject);
        EnemyBlockRef?.AddEnemyCount(-1);
        if (enemyEnum == EnemyEnum.Idle) NotifyEvent(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(1));
    }

    /// <summary>"Game.ChangeGameStatus": on a lost level the enemy stops and stands.</summary>
    public void ChangeGameStatus(EventMessage? m)
    {
        if (m?.param is not GameStatus status || status != GameStatus.Fail) return;
        PlayerRef = null;
        if (RigidbodyRef != null) RigidbodyRef.Velocity = Vector3.Zero;
        AnimatorRef?.SetTrigger(hIdle);
    }
}
