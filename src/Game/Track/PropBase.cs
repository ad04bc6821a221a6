
namespace Quorvel.Game.Track;

/// <summary>
/// Common base of the track pieces that the runner switches on and off by distance: it learns the
/// runner from "Game.MakeCameraFollowObj", registers with it, and every physics step (called by the
/// runner) keeps itself active only within 50 units along z. Pickups ("ElementBall", "Diamond",
/// "WeaponProps") within 5 units fly into an invincible runner.
/// </summary>
public class PropBase : MessageSystemBehaviour
{
    /// <summary>"Normal", or a pickup kind that an invincible runner pulls in: "ElementBall", "Diamond", "WeaponProps".</summary>
    public string PropType = "Normal";
    /// <summary>The runner, learned from "Game.MakeCameraFollowObj".</summary>
    public Player? player;

    /// <summary>Visibility range along z.</summary>
    public const float distance = 50f;
    /// <summary>Pull range along z while the runner is invincible.</summary>
    public const float AdsorptionDis = 5f;
    /// <summary>Speed of the pull, units per second.</summary>
    public const float AdsorptionSpeed = 20f;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.MakeCameraFollowObj, SetPlayer);
    }

    protected override void Start()
    {
        // A piece made after the runner announced itself still finds it.
        if (player == null && Player.Instance != null && !Player.Instance.IsDestroyed) Adopt(Player.Instance);
    }

    /// <summary>"Game.MakeCameraFollowObj": keeps the object's runner if the object is tagged "Player".</summary>
    public void SetPlayer(EventMessage? m)
    {
        if (m?.param is not SceneObject o || o.IsDestroyed || !o.CompareTag("Player")) return;
        var p = o.GetComponent<Player>();
        if (p != null) Adopt(p);
    }

    void Adopt(Player p)
    {
        if (player == p) return;
        player = p;
        p.AddProp(this);
    }

    /// <summary>True for the pickup kinds that fly into an invincible runner.</summary>
    public bool IsPullable => PropType is "ElementBall" or "Diamond" or "WeaponProps";

    /// <summary>Every physics step, from the runner: active within 50 units along z; pickups fly into an invincible runner.</summary>
    public virtual void UpdateState()
    {
        if (IsDestroyed || SceneObject.IsDestroyed || player == null || player.IsDestroyed) return;
        float dz = MathF.Abs(player.Transform.Position.Z - Transform.Position.Z);
        bool visible = dz < distance;
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
        if (!visible || dz >= AdsorptionDis || !IsPullable || !PlayerParts.IsInvincible(player)) return;
        if (SceneObject.GetComponent<MoveTarget>() != null) return;
        var pull = SceneObject.AddComponent<MoveTarget>();
        pull.moveSpeed = AdsorptionSpeed;
        pull.SetTarget(player.Transform);
    }

    /// <summary>The runner behind a collider that entered a trigger, if that collider's object is tagged "Player".</summary>
    public static Player? RunnerOf(Collider other)
    {
        var o = other.SceneObject;
        if (!o.CompareTag("Player")) return null;
        return o.GetComponentInParent<Player>();
    }
}

/// <summary>
/// The runner's colliders inside a piece's trigger. A runner carries more than one collider, and each
/// reports its own contact; a piece reacts to the runner coming in (its first collider enters) and going
/// out (its last collider leaves), once each.
/// </summary>
public sealed class RunnerContacts
{
    readonly List<Collider> inside = new(2);

    /// <summary>The runner if <paramref name="other"/> is the first of its colliders to come in, else null.</summary>
    public Player? Enter(Collider other)
    {
        var p = PropBase.RunnerOf(other);
        if (p == null) return null;
        bool first = !Holds(p);
        if (!inside.Contains(other)) inside.Add(other);
        return first ? p : null;
    }

    /// <summary>The runner if <paramref name="other"/> was the last of its colliders inside, else null.</summary>
    public Player? Exit(Collider other)
    {
        var p = PropBase.RunnerOf(other);
        if (p == null) return null;
        inside.Remove(other);
        return Holds(p) ? null : p;
    }

    /// <summary>Forgets every contact (the piece was switched off; its exits do not reach it).</summary>
    public void Clear() => inside.Clear();

    bool Holds(Player p)
    {
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var c = inside[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) { inside.RemoveAt(i); continue; }
            if (c.SceneObject.GetComponentInParent<Player>() == p) return true;
        }
        return false;
    }
}
