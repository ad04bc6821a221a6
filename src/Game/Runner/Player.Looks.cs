using System.Collections;

namespace Quorvel.Game.Runner;

/// <summary>
/// Where the runner meets its power, weapon, dress and glow parts (attached by <see cref="PlayerParts.AddTo"/>),
/// the track pieces and the analytics.
/// </summary>
public sealed partial class Player
{
    public PlayerPower? playerPower;
    public PlayerDress? playerDress;
    public PlayerWeapon? playerWeapon;
    public PlayerGlowEffect? playerGlowEffect;

    /// <summary>The runner is in its invincible state (power bar full).</summary>
    public bool IsInvincible => playerPower != null && playerPower.Invincible;

    /// <summary>The runner's element (the last element door's).</summary>
    public DressElementEnum CurrentElement => playerDress?.CurrElement ?? DressElementEnum.Normal;

    void AwakeParts()
    {
        playerPower ??= SceneObject.GetComponent<PlayerPower>();
        playerDress ??= SceneObject.GetComponent<PlayerDress>();
        playerWeapon ??= SceneObject.GetComponent<PlayerWeapon>();
        playerGlowEffect ??= SceneObject.GetComponent<PlayerGlowEffect>();
    }

    /// <summary>The element at the start of a level: Normal.</summary>
    void SetStartElement() => PlayerParts.Dress(this)?.SetElement(DressElementEnum.Normal);

    /// <summary>Adds to the power bar (a blow drains 10).</summary>
    public void AddPower(int v) => PlayerParts.AddPower(this, v);

    /// <summary>The level-look update after every strength change: in the growth variant the weapon grows and the body takes its stage's material.</summary>
    public void UpdateLevelChange()
    {
        if (!PlayerParts.GrowthVariant) return;
        int hp = CurrentPlayerHP;
        ChangeWeapon(hp);
        var m = TrackLook.PlayerLevelMaterial(Math.Clamp(PlayerParts.StageOf(hp), 0, 9));
        if (m != null) PlayerParts.Dress(this)?.SetBodyMaterial(m);
    }

    static readonly int hWeaponRun = Animator.StringToHash("F_WeaponRun");

    /// <summary>A weapon door (or, in the growth variant, the strength): the armed run, the element look again, the weapon.</summary>
    public void ChangeWeapon(int lv)
    {
        if (lv >= 0) PlayerAniC?.SetFloat(hWeaponRun, 1f);
        var dress = PlayerParts.Dress(this);
        var element = dress?.CurrElement ?? DressElementEnum.Normal;
        dress?.ApplyElementLook(element);
        PlayerParts.Weapon(this)?.ChangeWeapon(lv, element);
    }

    void StartGlow() => playerGlowEffect?.StartGlow();

    void ReportLevelStart()
    {
        int level = GameDataManager.Instance.LevelIndex;
        SDKEventManager.ZentrikButtonEvent("Play");
        SDKEventManager.ZentrikLevelStartEvent(level);
    }

    /// <summary>Track elements that registered with the runner; each is switched on or off by distance every step.</summary>
    readonly List<Behaviour> trackPieces = new();
    public IReadOnlyList<Behaviour> TrackPieces => trackPieces;

    public void AddProp(Behaviour prop) => trackPieces.Add(prop);

    /// <summary>Every physics step: each registered track piece that still exists runs its state update.</summary>
    internal void UpdateTrackPieces()
    {
        var list = trackPieces;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is PropBase prop && !prop.IsDestroyed) prop.UpdateState();
    }

    /// <summary>The door rule: the runner's trigger met a collider tagged "Props".</summary>
    void OnTouchProps(Collider other)
    {
        var door = other.SceneObject.GetComponent<ArithmeticDoor>() ?? other.SceneObject.GetComponentInParent<ArithmeticDoor>();
        door?.TouchedBy(this);
    }

    /// <summary>
    /// An element door: once per door group, the vehicles and the dress take the element's look and the
    /// power's aura follows it. Followers spawned afterwards take the new element.
    /// </summary>
    public void ChangeElement(DressElementEnum dressElement, int doorGroup)
    {
        if (usedElementDoors.Contains(doorGroup)) return;
        var m = TrackLook.PlayerElementMaterial(dressElement);
        if (m != null) foreach (var r in TransformRenderers) if (r != null) r.Material = m;
        PlayerParts.Dress(this)?.SetElement(dressElement);
        var power = PlayerParts.Power(this);
        if (power != null) power.elementEnum = dressElement;
        usedElementDoors.Add(doorGroup);
    }

    /// <summary>Whether an element door of this group has dressed the runner already.</summary>
    public bool IsElementDoorUsed(int doorGroup) => usedElementDoors.Contains(doorGroup);

    /// <summary>The element door groups used on this level, in order.</summary>
    public IReadOnlyList<int> UsedElementDoors => usedElementDoors;

    /// <summary>
    /// An element sphere: an invincible runner gains <paramref name="value"/> at once; a sphere of the runner's
    /// element is a gain (at once in a flight, else counted up with followers) with 2 gold and 10 power;
    /// another element costs <paramref name="value"/> with a hurt reaction, unless strength is down to 1.
    /// </summary>
    public void TriggerElementSphere(DressElementEnum element, int value)
    {
        bool invincible = PlayerParts.IsInvincible(this);
        switch (LaneRules.Sphere(element, PlayerParts.CurrentElement(this), invincible, CurrentPlayerHP))
        {
            case LaneRules.SphereEffect.Gain when invincible:
                FlashGain(value);
                Merge(value);
                SoundManager.instance?.PlayingSound("EatElementSphere", 1f);
                break;
            case LaneRules.SphereEffect.Gain:
                if (IsFlying)
                {
                    FlashGain(value);
                    Merge(value);
                }
                else AddHpWithFollower(value);
                SoundManager.instance?.PlayingSound("EatElementSphere", 1f);
                EventManager.Instance.Notify(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(2));
                PlayerParts.AddPower(this, 10);
                break;
            case LaneRules.SphereEffect.Hurt:
                BeAttacked(value, PlayerAniEnum.Hurt);
                break;
        }
    }

    /// <summary>"Player.Tranform": the runner turns into a vehicle for the rest of the level.</summary>
    public void PlayerTransform(EventMessage? m)
    {
        var kind = m?.GetParam<EnumTransform>() ?? EnumTransform.Car;
        InVehicle = true;
        PlayerAniC?.SceneObject.SetActive(false);
        ChangeEffect?.SetActive(true);
        StartCoroutine(ShowVehicle(kind));
    }

    IEnumerator ShowVehicle(EnumTransform kind)
    {
        yield return new WaitForSeconds(TransformSeconds);
        ChangeEffect?.SetActive(false);
        PlayerCar?.SetActive(kind == EnumTransform.Car);
        PlayerSphere?.SetActive(kind == EnumTransform.Sphere);
        PlayerTanke?.SetActive(kind == EnumTransform.Tanke);
    }
}
