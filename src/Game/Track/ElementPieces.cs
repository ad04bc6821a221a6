
namespace Quorvel.Game.Track;

/// <summary>
/// An element door: every contact records the door (kind 33) and plays the element's sound; the runner
/// takes the element once per door group (<see cref="DoorGorupID"/>, remembered in the runner's DoorIds).
/// </summary>
public sealed class ElementDoor : PropBase
{
    public DressElementEnum DressElement = DressElementEnum.Wind;
    public int DoorGorupID;
    public const int PropID = TrackRecord.ElementDoorKind;

    /// <summary>Look: the see-through panel, the frame and the element's icon take the element's colour on start.</summary>
    public MeshRenderer? PanelRef;
    public MeshRenderer?[] FrameRefs = Array.Empty<MeshRenderer?>();
    public MeshRenderer? IconRef;

    readonly RunnerContacts contacts = new();

    protected override void OnDisable() => contacts.Clear();

    protected override void Start()
    {
        base.Start();
        ApplyLook();
    }

    public void ApplyLook()
    {
        if (PanelRef != null) PanelRef.Material = TrackLook.ElementPanel(DressElement);
        foreach (var f in FrameRefs) if (f != null) f.Material = TrackLook.ElementFrame(DressElement);
        if (IconRef != null)
        {
            IconRef.Mesh = PropModels.ElementIcon(DressElement);
            IconRef.Material = TrackLook.ElementCore(DressElement);
        }
    }

    protected override void OnTriggerExit(Collider other) => contacts.Exit(other);

    /// <summary>The sound of a door of that element ("" for Normal).</summary>
    public static string SoundOf(DressElementEnum e) => e switch
    {
        DressElementEnum.Wind => "WindDoor",
        DressElementEnum.Thunder => "LightDoor",
        DressElementEnum.Fire => "FireDoor",
        DressElementEnum.Ice => "IceDoor",
        _ => "",
    };

    protected override void OnTriggerEnter(Collider other)
    {
        var p = contacts.Enter(other);
        if (p == null) return;
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.Plain((int)DressElement));
        p.ChangeElement(DressElement, DoorGorupID);
        var sound = SoundOf(DressElement);
        if (sound.Length > 0) SoundManager.instance?.PlayingSound(sound, 1f);
    }
}

/// <summary>
/// An element sphere: a sphere of the runner's element is a gain (and power), another element a hurt;
/// an invincible runner gains from every sphere. The sphere's parent object goes after the contact.
/// </summary>
public sealed class ElementSphere : PropBase
{
    public DressElementEnum DressElement = DressElementEnum.Wind;
    /// <summary>Strength gained on a match, lost otherwise.</summary>
    public int Hurt = 1;
    public const int PropID = TrackRecord.ElementSphereKind;

    public MeshRenderer? CoreRef, HaloRef;
    bool used;

    protected override void Awake()
    {
        base.Awake();
        PropType = "ElementBall";
    }

    protected override void Start()
    {
        base.Start();
        ApplyLook();
    }

    public void ApplyLook()
    {
        if (CoreRef != null) CoreRef.Material = TrackLook.ElementCore(DressElement);
        if (HaloRef != null) HaloRef.Material = TrackLook.ElementHalo(DressElement);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (used) return;
        var p = RunnerOf(other);
        if (p == null) return;
        used = true;
        p.TriggerElementSphere(DressElement, Hurt);
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.Plain((int)DressElement));
        TrackEffects.PlayElementBurst(DressElement, Transform.Position);
        var parent = Transform.Parent;
        SceneObject.Destroy(parent != null ? parent.SceneObject : SceneObject);
    }
}
