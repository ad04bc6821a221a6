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
    public readonly List<Behaviour> ArithmeticDoor = new();

    public void AddProp(Behaviour prop) => ArithmeticDoor.Add(prop);

    void UpdateProps() => PlayerParts.UpdateProps(this);

    /// <summary>An arithmetic door met the runner's trigger.</summary>
    void OnTouchProps(Collider other) => PlayerParts.OnTouchProps(this, other);

    /// <summary>"Player.Tranform": the runner turns into a vehicle for the rest of the level.</summary>
    public void PlayerTransform(EventMessage? m)
    {
        var kind = m?.GetParam<EnumTransform>() ?? EnumTransform.Car;
        onTransform = true;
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
