
namespace Quorvel.Game.Runner;

/// <summary>
/// The runner's power bar: good pickups fill it, blows drain it; when it is full the runner is invincible
/// for <see cref="InvincibleTime"/> seconds (faster, pickups fly to it, breakable cubes break harmlessly),
/// with the aura of its element, then the bar starts again from 0. The bar is shown through
/// "Game.UpdatePlayerPower" (fill 0..1).
/// </summary>
public sealed class PlayerPower : Behaviour
{
    /// <summary>A child object that is active only while invincible (the shield).</summary>
    public SceneObject? Trigger;
    public Player? player;
    public bool Invincible;
    /// <summary>Seconds the invincible state lasts.</summary>
    public float InvincibleTime = 5f;
    /// <summary>Power needed to become invincible.</summary>
    public int MaxPower = 50;
    /// <summary>One aura per element (by <see cref="DressElementEnum"/>), shown while invincible.</summary>
    public SceneObject?[] Effects = Array.Empty<SceneObject?>();
    /// <summary>Current power, never below 0.</summary>
    public int CurrPower;
    /// <summary>The runner's element, for the aura.</summary>
    public DressElementEnum elementEnum = DressElementEnum.Normal;
    /// <summary>Seconds spent invincible.</summary>
    public float OnInvincibleTime;

    static readonly int hWeaponRun = Animator.StringToHash("F_WeaponRun");
    static readonly int hRotate = Animator.StringToHash("T_Rotate");

    protected override void Awake()
    {
        player ??= SceneObject.GetComponent<Player>();
        Trigger?.SetActive(false);
        foreach (var e in Effects) e?.SetActive(false);
        Invincible = false;
        CurrPower = 0;
    }

    /// <summary>Adds <paramref name="v"/> (negative for a blow) unless invincible; power never goes below 0.</summary>
    public void AddPower(int v)
    {
        if (Invincible) return;
        CurrPower = Math.Max(0, CurrPower + v);
        UpdatePower();
    }

    /// <summary>Starts the invincible state when the bar is full, and shows the bar.</summary>
    public void UpdatePower()
    {
        if (Invincible) return;
        int p = CurrPower;
        if (p >= MaxPower) StartInvincibleState();
        Send(MaxPower > 0 ? p / (float)MaxPower : 1f);
    }

    public void StartInvincibleState()
    {
        Trigger?.SetActive(true);
        SoundManager.instance?.PlayingSound("Invincible", 1f);
        OnInvincibleTime = 0;
        Invincible = true;
        CurrPower = 0;
        int e = (int)elementEnum;
        for (int i = 0; i < Effects.Length; i++) Effects[i]?.SetActive(i == e);
        var ani = player?.PlayerAniC;
        if (ani != null && ani.GetFloat(hWeaponRun) > 0) ani.SetBool(hRotate, true);
    }

    protected override void Update()
    {
        if (!Invincible) return;
        OnInvincibleTime += Time.DeltaTime;
        Send(InvincibleTime > 0 ? 1f - OnInvincibleTime / InvincibleTime : 0f);
        if (OnInvincibleTime > InvincibleTime) EndInvincibleState();
    }

    public void EndInvincibleState()
    {
        Trigger?.SetActive(false);
        OnInvincibleTime = 0;
        Invincible = false;
        foreach (var e in Effects) e?.SetActive(false);
        var ani = player?.PlayerAniC;
        if (ani != null && ani.GetFloat(hWeaponRun) > 0) ani.SetBool(hRotate, false);
        Send(0f);
    }

    static void Send(float fill) =>
        EventManager.Instance.Notify(MessageSystemEvents.Game.UpdatePlayerPower, new EventMessage(fill));
}
