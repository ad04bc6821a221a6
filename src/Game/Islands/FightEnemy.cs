using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The light animation state of a soldier: the bools "Attack" and "AttackAxe" and the triggers "Run" and
/// "Dance" of the army's figures, read by the soldier each frame to pick its pose strip. No behaviour of
/// its own: a hundred soldiers need no hundred animators.
/// </summary>
public sealed class SoldierAnimator
{
    public bool Attack, AttackAxe, Running, Dancing;
    /// <summary>Walking somewhere outside a fight (the chaos fight's gathering): the run strip.</summary>
    public bool Walking;
    /// <summary>Set by the pyramid: arms up, standing still.</summary>
    public bool Stacked;

    public void SetBool(string name, bool value)
    {
        switch (name)
        {
            case "Attack": Attack = value; break;
            case "AttackAxe": AttackAxe = value; break;
        }
    }

    public void SetTrigger(string name)
    {
        switch (name)
        {
            case "Run": Running = true; break;
            case "Dance": Dancing = true; break;
        }
    }

    public void Reset() { Attack = AttackAxe = Running = Dancing = Stacked = Walking = false; }
}

/// <summary>
/// A soldier of an army (both sides use it). While its army fights it runs at a target picked at random
/// among the other army's living soldiers; every enemy it touches costs it one of its ten hit points when
/// the contact begins and again on every physics step that it lasts. At nought it bursts in its army's
/// effect and goes back to its army's idle soldiers. Its body lives in the <see cref="ArmyField"/>.
/// </summary>
public sealed class FightEnemy : Behaviour, IArmyContact
{
    public const float CloseSpeed = 5f;
    public const int StartHp = 10;
    /// <summary>Knock-back speed when a fight contact begins, units per second.</summary>
    public const float RecoilSpeed = 2.2f;

    /// <summary>The figure's renderer (on the child "Model"); its mesh is the pose table's frame.</summary>
    public MeshRenderer? Frenderer;
    public Enemys? EnemyBlockRef;
    public readonly SoldierAnimator AnimatorRef = new();
    /// <summary>Its body in the army field.</summary>
    public ArmyBody? Rigidbody;
    public EnemyEnum enemyEnum = EnemyEnum.Attack;
    public FightEnemy? TargetRef;
    public int camp;
    public int Hp = StartHp;
    public WeaponEnum weaponEnum = WeaponEnum.Normal;
    public bool Dead;
    /// <summary>Touching an enemy.</summary>
    public bool onFight;
    /// <summary>Parked for good (on the stairs).</summary>
    public bool StopMove;
    public DressElementEnum Element = DressElementEnum.Normal;

    SoldierLook? look;
    Color bodyColor = MapLooks.PlayerElements[0].Color;
    float clock, hitTime, phase;
    Transform? model;

    /// <summary>Whether it is a living member of its army (not dead, not put away).</summary>
    public bool IsAlive => !Dead && !IsDestroyed && SceneObject.ActiveSelf;

    public SoldierLook Look => look ??= SoldierLook.Of(bodyColor, weaponEnum);

    protected override void Awake()
    {
        Frenderer ??= SceneObject.GetComponentInChildren<MeshRenderer>(true);
        model = Frenderer?.Transform;
        Rigidbody ??= new ArmyBody(Transform, this) { Camp = camp };
        phase = (SceneObject.GetHashCode() & 1023) / 1023f * 3f;
    }

    protected override void OnEnable()
    {
        if (!AnimatorRef.Running) AnimatorRef.SetTrigger("Run");
        if (Rigidbody == null) return;
        Rigidbody.Camp = camp;
        ArmyField.Current.Add(Rigidbody);
        Pose();
    }

    protected override void OnDisable()
    {
        if (Rigidbody != null) ArmyField.Existing?.Remove(Rigidbody);
    }

    /// <summary>Back to a fresh soldier when an army takes it again.</summary>
    public void Revive()
    {
        Hp = StartHp;
        Dead = onFight = StopMove = false;
        TargetRef = null;
        AnimatorRef.Reset();
        hitTime = 0;
        if (Rigidbody != null) { Rigidbody.Knock = Vector2.Zero; Rigidbody.Kinematic = false; Rigidbody.TestZones = false; }
        if (model != null) { model.LocalRotation = Quaternion.Identity; model.LocalPosition = Vector3.Zero; }
    }

    protected override void Update()
    {
        var army = EnemyBlockRef;
        if (army == null || !army.OnFight)
        {
            AnimatorRef.Attack = AnimatorRef.AttackAxe = false;
            return;
        }
        var target = TargetRef;
        if (target != null && target.IsAlive)
        {
            var tr = Transform;
            var pos = tr.Position;
            var to = target.Transform.Position - pos;
            to.Y = 0;
            if (to.LengthSquared() > 1e-8f)
            {
                float yaw = MathF.Atan2(to.X, to.Z);
                tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                tr.Position = pos + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (CloseSpeed * Time.DeltaTime);
            }
        }
        else
        {
            var enemies = army.TargetEnemy;
            if (enemies != null && enemies.LivingCount > 0)
            {
                onFight = false;
                TargetRef = enemies.RandomLiving();
            }
        }
        bool axe = weaponEnum == WeaponEnum.Axe;
        AnimatorRef.AttackAxe = axe && onFight;
        AnimatorRef.Attack = !axe && onFight;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        clock += dt;
        if (hitTime > 0) hitTime = MathF.Max(0, hitTime - dt);
        Pose();
    }

    /// <summary>Picks the pose table's frame, and leans the figure back while a blow lands.</summary>
    void Pose()
    {
        if (Frenderer == null) return;
        var a = AnimatorRef;
        SoldierPose pose = a.Dancing ? SoldierPose.Dance
            : a.Stacked ? SoldierPose.Stack
            : a.AttackAxe ? SoldierPose.AttackAxe
            : a.Attack ? SoldierPose.Attack
            : a.Walking || (a.Running && EnemyBlockRef != null && EnemyBlockRef.OnFight) ? SoldierPose.Run
            : SoldierPose.Idle;
        Frenderer.Mesh = Look.Frame(pose, clock + phase);
        if (model == null) return;
        if (hitTime > 0)
        {
            float k = hitTime / 0.18f;
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f * k);
            model.LocalPosition = new Vector3(0, 0.12f * MathF.Sin(k * MathF.PI), 0);
        }
        else if (model.LocalPosition != Vector3.Zero)
        {
            model.LocalRotation = Quaternion.Identity;
            model.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Contact with another body of the field: a soldier of another camp is fought.</summary>
    public void OnArmyContact(ArmyBody self, ArmyBody other, int phase)
    {
        if (phase == 2) { onFight = false; return; }
        if (other.Owner is not FightEnemy enemy || enemy.camp == camp) return;
        onFight = true;
        TargetRef = enemy;
        if (phase == 0 && Rigidbody != null && !Rigidbody.Kinematic)
        {
            var away = Transform.Position - enemy.Transform.Position;
            var flat = new Vector2(away.X, away.Z);
            if (flat.LengthSquared() > 1e-8f) Rigidbody.Knock += Vector2.Normalize(flat) * RecoilSpeed;
        }
        if (!Dead) Bomb(enemy);
    }

    /// <summary>One hit point less; at nought the soldier bursts and its army puts it away.</summary>
    public void Bomb(FightEnemy? by = null)
    {
        Hp -= 1;
        hitTime = 0.18f;
        if (Hp > 0) return;
        var army = EnemyBlockRef;
        var pos = Transform.Position;
        var from = by != null ? by.Transform.Position : pos - Transform.Forward;
        Dead = true;
        army?.PlayBombEffect(pos, from, this);
        SceneObject.SetActive(false);
        army?.EnemyDie(this);
    }

    public void SetWeapon(WeaponEnum weapon)
    {
        if (weaponEnum == weapon && look != null) return;
        weaponEnum = weapon;
        look = null;
    }

    /// <summary>The player side's colour of an element (the map's element materials).</summary>
    public void SetElement(DressElementEnum element)
    {
        Element = element;
        var mat = Player.ElementMaterial(element) ?? MapLooks.PlayerElements[Math.Clamp((int)element, 0, MapLooks.PlayerElements.Length - 1)];
        SetColor(mat.Color);
    }

    public void SetColor(Color c)
    {
        if (c == bodyColor && look != null) return;
        bodyColor = c;
        look = null;
    }

    /// <summary>Kinematic bodies are not pushed by the field; becoming dynamic stops any drift.</summary>
    public void SetKinematic(bool kinematic)
    {
        if (Rigidbody == null) return;
        Rigidbody.Kinematic = kinematic;
        if (!kinematic) Rigidbody.Knock = Vector2.Zero;
    }

    /// <summary>Ready to stand in the pyramid: kinematic, turned straight ahead, arms up.</summary>
    public void SetStackState()
    {
        SetKinematic(true);
        Transform.Rotation = Quaternion.Identity;
        AnimatorRef.Stacked = true;
    }

    public void SetLocalPos(Vector3 p)
    {
        if (StopMove) return;
        Transform.LocalPosition = p;
    }

    public void SetPos(Vector3 p) => Transform.Position = p;

    public void Dance() => AnimatorRef.SetTrigger("Dance");

    /// <summary>Met the stairs: parked for good, out of the pyramid, dancing.</summary>
    public void EnterStairs()
    {
        if (StopMove) return;
        StopMove = true;
        Transform.SetParent(null, true);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        AnimatorRef.Stacked = false;
        Dance();
    }
}
