using System.Collections;

namespace Quorvel.Game.Flow;

/// <summary>A short-lived object of the game scene that comes from <see cref="MapPool"/> (effects, followers).</summary>
public class MapObj : MessageSystemBehaviour, IObject
{
    /// <summary>The name the pool finds this object by; fixed per template.</summary>
    public string MapObjName = "";
    /// <summary>Seconds an object stays out of the pool before it goes back by itself.</summary>
    public const float Lifetime = 0.2f;

    public string objName => MapObjName;
    public bool isActive { get => SceneObject.ActiveSelf; set => SceneObject.SetActive(value); }
    public SceneObject obj => SceneObject;

    /// <summary>Taken out of the pool: active, and back in the pool 0.2 s later.</summary>
    public virtual void Reset(object pool)
    {
        SceneObject.SetActive(true);
        if (pool is PoolTool<MapObj> p) StartCoroutine(ReturnLater(p));
    }

    IEnumerator ReturnLater(PoolTool<MapObj> pool)
    {
        yield return new WaitForSeconds(Lifetime);
        pool.Clear(this);
    }
}

/// <summary>The game scene's pool of short-lived objects and followers.</summary>
public sealed class MapPool : PoolTool<MapObj>
{
    static readonly RunLocal<MapPool?> instSlot = new();
    public static MapPool? Inst { get => instSlot.Value; private set => instSlot.Value = value; }

    protected override void Awake() => Inst = this;

    protected override void OnDestroyed()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>
    /// Adds a template to the pool: an inactive copy of the registered template, kept under the pool, from
    /// which the pool makes its objects. The copy has never been awake, so it takes no part in the level
    /// (it hears no events). False if there is no such template or it is no pooled object.
    /// </summary>
    public bool AddTemplate(string path)
    {
        var made = Runtime.Templates.Instantiate(path);
        if (made == null) return false;
        made.SetActive(false);
        if (made.GetComponent<MapObj>() == null)
        {
            Runtime.Log.Warn($"template '{path}' has no MapObj; not pooled");
            SceneObject.Destroy(made);
            return false;
        }
        var proto = SceneObject.Instantiate(made, Transform);
        SceneObject.Destroy(made);
        var item = proto.GetComponent<MapObj>()!;
        if (item.MapObjName.Length == 0) item.MapObjName = proto.Name;
        PoolList.Add(item);
        return true;
    }
}
