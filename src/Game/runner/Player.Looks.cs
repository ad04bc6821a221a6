using System.Collections;
using Quorvel.Engine;

/// <summary>
/// Where the runner meets its power, weapon, dress and glow parts, the doors and the analytics. Until
/// those parts are attached the runner is an un-powered runner of the Normal element.
/// </summary>
public sealed partial class Player
{
    /// <summary>The runner is in its invincible state (power bar full).</summary>
    public bool IsInvincible => false;

    /// <summary>The runner's element (the last element door's).</summary>
    public DressElementEnum CurrentElement => DressElementEnum.Normal;

    void AwakeParts() { }

    void SetStartElement() { }

    /// <summary>Adds to the power bar (a hit drains 10).</summary>
    public void AddPower(int v) { }

    /// <summary>The level-look update after every strength change.</summary>
    public void UpdateLevelChange() { }

    void StartGlow() { }

    void ReportLevelStart() => Tovanek.Log.i("OnLevelStart " + Tovanek.GameDataManager.Instance.LevelIndex);

    /// <summary>Track elements that registered with the runner; each is switched on or off by distance every step.</summary>
    public readonly List<Behaviour> Props = new();

    public void AddProp(Behaviour prop) => Props.Add(prop);

    void UpdateProps() { }

    /// <summary>An arithmetic door met the runner's trigger.</summary>
    void OnTouchProps(Collider other) { }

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
