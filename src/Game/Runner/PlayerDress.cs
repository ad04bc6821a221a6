
namespace Quorvel.Game.Runner;

/// <summary>
/// The dress the player owns and wears on the runner (hat, effect, gloves, cloak, shoes), and the look
/// of its element: body material and aura. Each list holds one object per item of its type, indexed by
/// the item's <c>shopid</c>; wearing an item shows it and hides the others of its type.
/// </summary>
public sealed class PlayerDress : MessageSystemBehaviour
{
    public List<SceneObject?> Hats = new(), Effects = new(), GloveItems = new(), Cloaks = new(), Shoes = new();
    /// <summary>One aura object per element, shown while the runner has that element.</summary>
    public SceneObject?[] ElementDressEffects = Array.Empty<SceneObject?>();
    /// <summary>One burst per element, played when the runner takes that element.</summary>
    public BurstEffect?[] ElementChangeEffects = Array.Empty<BurstEffect?>();
    /// <summary>The body renderer that wears the element's material.</summary>
    public MeshRenderer? PlayerRender;
    /// <summary>Other body renderers that wear it too (the arms of the figure).</summary>
    public MeshRenderer?[] BodyRenderers = Array.Empty<MeshRenderer?>();
    public DressElementEnum CurrElement = DressElementEnum.Normal;

    bool registered;

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        RegisterEvent(MessageSystemEvents.Game.ShopDataUpdate, UpdateDress);
        RegisterEvent(MessageSystemEvents.Player.DressUpdate, UpdateDress1);
        WearCurrent();
    }

    /// <summary>"Game.ShopDataUpdate": wears what the save record says is in use.</summary>
    public void UpdateDress(EventMessage? m) => WearCurrent();

    /// <summary>"Player.DressUpdate" with a shop id: wears that item now (a try-on; nothing is stored).</summary>
    public void UpdateDress1(EventMessage? m)
    {
        if (m?.param is not int id) return;
        var item = GameData.InstanceOrNull?.GetShopData(id);
        if (item != null) Wear((DressEnum)item.type, item.shopid);
    }

    /// <summary>For every shop type, the item the player uses for it.</summary>
    public void WearCurrent()
    {
        var data = GameData.InstanceOrNull;
        if (data == null) return;
        var pd = PlayerData.Instance;
        foreach (var type in data.ShopTypes)
        {
            var item = data.GetShopData(pd.GetShopUse(type, 0));
            if (item != null) Wear((DressEnum)item.type, item.shopid);
        }
    }

    public List<SceneObject?>? ListOf(DressEnum type) => type switch
    {
        DressEnum.Hat => Hats,
        DressEnum.Effect => Effects,
        DressEnum.Gloves => GloveItems,
        DressEnum.Cloak => Cloaks,
        DressEnum.Shoe => Shoes,
        _ => null,
    };

    /// <summary>In the list of <paramref name="type"/>, the object at <paramref name="index"/> is shown and all others hidden.</summary>
    public void Wear(DressEnum type, int index)
    {
        var list = ListOf(type);
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i]?.SetActive(i == index);
    }

    /// <summary>The index worn in a type's list, or −1.</summary>
    public int Worn(DressEnum type)
    {
        var list = ListOf(type);
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++) if (list[i] != null && list[i]!.ActiveSelf) return i;
        return -1;
    }

    /// <summary>The element look: body material, the element's aura, and (for an element) its burst.</summary>
    public void SetElement(DressElementEnum element)
    {
        ApplyElementLook(element);
        int e = (int)element;
        if (element != DressElementEnum.Normal && e < ElementChangeEffects.Length) ElementChangeEffects[e]?.Play();
    }

    /// <summary>Body material and aura of an element, without the burst (the weapon change re-applies the look this way).</summary>
    public void ApplyElementLook(DressElementEnum element)
    {
        CurrElement = element;
        var m = TrackLook.PlayerElementMaterial(element);
        if (m != null) SetBodyMaterial(m);
        int e = (int)element;
        for (int i = 0; i < ElementDressEffects.Length; i++) ElementDressEffects[i]?.SetActive(i == e);
    }

    public void SetBodyMaterial(Material m)
    {
        if (PlayerRender != null) PlayerRender.Material = m;
        foreach (var r in BodyRenderers) if (r != null) r.Material = m;
    }

    /// <summary>Animation event of the chest run: the final chest is struck.</summary>
    public void HitEnd() => NotifyEvent(MessageSystemEvents.Player.HitChestEnd);
}

/// <summary>
/// Ties the pieces of one dress item that sit on different parts of the figure (two gloves, two shoes):
/// showing or hiding this object shows or hides them all.
/// </summary>
public sealed class DressLink : Behaviour
{
    public List<SceneObject> Parts = new();

    protected override void OnEnable()
    {
        foreach (var p in Parts) if (!p.IsDestroyed) p.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var p in Parts) if (!p.IsDestroyed) p.SetActive(false);
    }
}
