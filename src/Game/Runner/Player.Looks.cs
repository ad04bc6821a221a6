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

    void SetStartElement() => PlayerParts.SetStartElement(this);

    /// <summary>Adds to the power bar (a blow drains 10).</summary>
    public void AddPower(int v) => PlayerParts.AddPower(this, v);

    /// <summary>The level-look update after every strength change.</summary>
    public void UpdateLevelChange() => PlayerParts.UpdateLevelChange(this);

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

    void UpdateProps() => PlayerParts.UpdateProps(this);

    /// <summary>An arithmetic door met the runner's trigger.</summary>
    void OnTouchProps(Collider other) => PlayerParts.OnTouchProps(this, other);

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
