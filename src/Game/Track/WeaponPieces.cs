
namespace Quorvel.Game.Track;

/// <summary>A weapon door: every contact hands the runner its weapon (no group rule).</summary>
public sealed class WeaponDoor : PropBase
{
    public DoorWeaponEnum weaponEnum = DoorWeaponEnum.Sword;
    /// <summary>Where the door shows its weapon; <see cref="WeaponImgs"/> holds one picture (model) per weapon.</summary>
    public SceneObject? SpriteRenderer;
    public SceneObject?[] WeaponImgs = Array.Empty<SceneObject?>();

    readonly RunnerContacts contacts = new();

    protected override void OnDisable() => contacts.Clear();
    protected override void OnTriggerExit(Collider other) => contacts.Exit(other);

    protected override void Start()
    {
        base.Start();
        ShowPicture();
    }

    /// <summary>Shows <c>WeaponImgs[weaponEnum]</c> and hides the others.</summary>
    public void ShowPicture()
    {
        int w = (int)weaponEnum;
        for (int i = 0; i < WeaponImgs.Length; i++) WeaponImgs[i]?.SetActive(i == w);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var p = contacts.Enter(other);
        if (p == null) return;
        p.ChangeWeapon((int)weaponEnum);
    }
}

/// <summary>A weapon pickup: on the first contact a little gold, an immediate gain and power; then it goes.</summary>
public sealed class WeaponProps : PropBase
{
    public int AddHp = 2;
    public int AddGold = 2;
    /// <summary>Used.</summary>
    public bool isTrigger;

    protected override void Awake()
    {
        base.Awake();
        PropType = "WeaponProps";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger) return;
        var p = RunnerOf(other);
        if (p == null) return;
        isTrigger = true;
        SoundManager.instance?.PlayingSound("EatElementSphere", 1f);
        NotifyEvent(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(AddGold));
        p.Merge(AddHp);
        PlayerParts.AddPower(p, 10);
        TrackEffects.Play(TrackEffects.PickupSparkle, Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Shows one of its child weapons at random on start, unless a start weapon is set.</summary>
public sealed class WeaponRandom : Behaviour
{
    public SceneObject? StartWeapon;

    protected override void Start()
    {
        if (StartWeapon != null) return;
        int n = Transform.ChildCount;
        if (n == 0) return;
        for (int i = 0; i < n; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        Transform.GetChild(Rand.Range(0, n)).SceneObject.SetActive(true);
    }
}
