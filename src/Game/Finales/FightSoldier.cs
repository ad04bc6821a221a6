using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>What a fighter of the team fight (a soldier or the boss) is doing.</summary>
public enum TeamFightState { Idle = 0, Wait = 1, ReadyFight = 2, Death = 3, Run = 4, Attack = 5, Dance = 6 }

/// <summary>
/// One soldier of the team fight's squad. It waits unseen for its turn to appear, stands ready, runs at
/// its spot on the boss once the whole squad is ready, and strikes the boss every half second while it
/// touches it. A blast of the boss flings it away, tumbling; two and a half seconds later it is gone.
/// Its figure is the army's pose table; its body lives in the <see cref="ArmyField"/>.
/// </summary>
public sealed class FightSoldier : MessageSystemBehaviour, IArmyContact
{
    public TeamFightState CurrState = TeamFightState.Idle;
    public float AttackInterval = 0.5f;
    public int AttackValue = 1;
    public float MoveSpeed = 10f;
    public Transform? Target;
    public Transform? TargetPos;
    /// <summary>Its body in the army field.</summary>
    public ArmyBody? Rig;
    /// <summary>The figure's renderer (on the child "Model").</summary>
    public MeshRenderer? Body;
    /// <summary>Scale of the death knock-back (250: the usual fling).</summary>
    public float stroge = 250f;
    public float WaitShowTime = 2f;
    public float _runTime, _lastAttackTime;
    public ArmyEffects? ShowEffect;
    public TeamfightController? Controller;

    public bool IsDead => CurrState == TeamFightState.Death;

    static readonly Mesh Empty = new() { Name = "nothing" };
    SoldierLook look = SoldierLook.Of(MapLooks.PlayerElements[0].Color, WeaponEnum.Normal);
    Transform? model;
    float poseClock, phase, deadTime, hit;
    Vector3 flyVelocity, spinAxis;
    float spinSpeed, groundY;
    bool shown;

    protected override void Awake()
    {
        Body ??= SceneObject.GetComponentInChildren<MeshRenderer>(true);
        model = Body?.Transform;
        Rig ??= new ArmyBody(Transform, this) { Camp = 0, Radius = 0.2f, Kinematic = true };
        phase = (SceneObject.GetHashCode() & 1023) / 1023f * 2f;
        if (Body != null) Body.Mesh = Empty;
    }

    protected override void OnEnable()
    {
        if (Rig != null && !IsDead) ArmyField.Current.Add(Rig);
    }

    protected override void OnDisable()
    {
        if (Rig != null) ArmyField.Existing?.Remove(Rig);
    }

    /// <summary>Set up to appear <paramref name="waitTime"/> seconds from now in the player side's colour of <paramref name="element"/>.</summary>
    public void Init(float waitTime, DressElementEnum element)
    {
        var mat = Player.ElementMaterial(element) ?? MapLooks.PlayerElements[Math.Clamp((int)element, 0, MapLooks.PlayerElements.Length - 1)];
        look = SoldierLook.Of(mat.Color, WeaponEnum.Normal);
        _runTime = 0;
        shown = false;
        if (Body != null) Body.Mesh = Empty;
        WaitShowTime = waitTime;
        CurrState = TeamFightState.Wait;
        if (Rig != null) Rig.Kinematic = true;
    }

    /// <summary>Aims at the boss: its transform, and one of its hit points at random.</summary>
    public void SetTarget(ShotBoss boss)
    {
        Target = boss.Transform;
        var spots = boss.HitPos;
        TargetPos = spots.Length > 0 ? spots[Rand.Range(0, spots.Length)] : boss.Transform;
    }

    public void SetState(TeamFightState s)
    {
        if (CurrState is TeamFightState.Death or TeamFightState.Dance || CurrState == s) return;
        CurrState = s;
        switch (s)
        {
            case TeamFightState.ReadyFight:
                NotifyEvent(MessageSystemEvents.TeamFight.SoldierReadyFight);
                break;
            case TeamFightState.Death:
                Death();
                break;
            case TeamFightState.Run:
                if (Rig != null) { Rig.Kinematic = false; Rig.Knock = Vector2.Zero; }
                break;
            case TeamFightState.Attack:
                if (Target != null) Face(Target.Position);
                break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _runTime += dt;
        switch (CurrState)
        {
            case TeamFightState.Wait:
                if (_runTime >= WaitShowTime)
                {
                    shown = true;
                    ShowEffect?.Burst(Transform.Position, Transform.Position - Vector3.UnitZ, look, Transform.Rotation, chunksOnly: true);
                    SetState(TeamFightState.ReadyFight);
                }
                break;
            case TeamFightState.Run:
                if (TargetPos != null)
                {
                    // To its spot on the boss, then on into the boss: pressing soldiers slide round its body until they touch it.
                    var p = Transform.Position;
                    var goal = TargetPos.Position;
                    var to = goal - p;
                    to.Y = 0;
                    if (to.LengthSquared() < 1f && Target != null) goal = Target.Position;
                    Face(goal);
                    Transform.Position = p + Transform.Forward * (MoveSpeed * dt);
                }
                break;
            case TeamFightState.Attack:
                if (_runTime - _lastAttackTime >= AttackInterval)
                {
                    _lastAttackTime = _runTime;
                    hit = 0.15f;
                    Controller?.Boss?.Hurt(AttackValue);
                }
                break;
            case TeamFightState.Death:
                Tumble(dt);
                break;
        }
    }

    void Face(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
    }

    protected override void LateUpdate()
    {
        if (Body == null || !shown) return;
        float dt = Time.DeltaTime;
        poseClock += dt;
        if (hit > 0) hit = MathF.Max(0, hit - dt);
        var pose = CurrState switch
        {
            TeamFightState.Run => SoldierPose.Run,
            TeamFightState.Attack => SoldierPose.Attack,
            TeamFightState.Dance => SoldierPose.Dance,
            TeamFightState.Death => SoldierPose.Tumble,
            _ => SoldierPose.Idle,
        };
        Body.Mesh = look.Frame(pose, poseClock + phase);
    }

    /// <summary>A contact with the boss: striking while it lasts, running again when it ends.</summary>
    public void OnArmyContact(ArmyBody self, ArmyBody other, int contactPhase)
    {
        if (other.Owner is not ShotBoss) return;
        SetState(contactPhase == 2 ? TeamFightState.Run : TeamFightState.Attack);
    }

    /// <summary>Flung away from the boss, tumbling; gone 2.5 seconds later.</summary>
    public void Death()
    {
        NotifyEvent(MessageSystemEvents.TeamFight.SoldierDeath);
        if (Rig != null) ArmyField.Existing?.Remove(Rig);
        var from = Target?.Position ?? Transform.Position + Vector3.UnitZ;
        var away = Transform.Position - from;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        float k = stroge / 250f;
        flyVelocity = (away * Rand.Range(4f, 7f) + new Vector3(Rand.Range(-1.5f, 1.5f), Rand.Range(6f, 8.5f), 0)) * k;
        spinAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away) + new Vector3(0, Rand.Range(-0.3f, 0.3f), 0));
        spinSpeed = Rand.Range(8f, 14f) * k;
        groundY = Transform.Position.Y;
        deadTime = 0;
        shown = true;
        Invoke(() => SceneObject.SetActive(false), 2.5f);
    }

    void Tumble(float dt)
    {
        deadTime += dt;
        flyVelocity.Y -= 22f * dt;
        var p = Transform.Position + flyVelocity * dt;
        if (p.Y < groundY)
        {
            p.Y = groundY;
            flyVelocity = new Vector3(flyVelocity.X * 0.5f, -flyVelocity.Y * 0.3f, flyVelocity.Z * 0.5f);
            spinSpeed *= 0.5f;
        }
        Transform.Position = p;
        if (spinSpeed > 0.05f && model != null)
            model.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spinAxis, spinSpeed * dt) * model.LocalRotation);
    }
}
