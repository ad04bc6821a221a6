/*
 * Items move between two lists: Clone and RandomClone take one from FreeList, or copy a template
 * from PoolList, and HandOut puts it in BusyList; Clear switches it off and returns it to
 * FreeList.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

/// <summary>What a pooled object offers to its pool.</summary>
public interface IObject
{
    string objName { get; }
    bool isActive { get; set; }
    SceneObject obj { get; }
    void Reset(object pool);
}

/// <summary>A pool of scene objects by name: hands out a free one of that name or a new copy of its template.</summary>
public class PoolTool<T> : MessageSystemBehaviour where T : Behaviour, IObject
{
    public List<T> PoolList = new();
    public readonly List<T> BusyList = new();
    public readonly List<T> FreeList = new();
    /// <summary>Parent of new copies (the pool's own object when absent).</summary>
    public Transform? Container;

    public T Clone(string name, Vector3 pos)
    {
        T? item = null;
        for (int i = 0; i < FreeList.Count; i++)
        {
            // Removing during the loop is fine only because the break follows at once.
            if (FreeList[i].objName == name) { item = FreeList[i]; FreeList.RemoveAt(i); break; }
        }
        if (item == null)
        {
            var template = PoolList.Find(p => p.objName == name) ?? throw new ArgumentException($"pool has no template '{name}'");
            item = SceneObject.Instantiate(template, Container ?? Transform);
        }
        return HandOut(item, pos);
    }

    /// <summary>
    /// Takes the last freed item whatever its name; a template is drawn at random only when none is
    /// free.
    /// </summary>
    public T RandomClone(Vector3 pos)
    {
        T item;
        if (FreeList.Count == 0) item = SceneObject.Instantiate(PoolList[Rand.Range(0, PoolList.Count)], Container ?? Transform);
        else { item = FreeList[^1]; FreeList.RemoveAt(FreeList.Count - 1); }
        return HandOut(item, pos);
    }

    T HandOut(T item, Vector3 pos)
    {
        BusyList.Add(item);
        item.Transform.Position = pos;
        // Runs after the position is set, so Reset can read it. HandOut does not touch isActive,
        // so a reused item stays inactive unless Reset turns it on.
        item.Reset(this);
        return item;
    }

    /// <summary>
    /// Only tops up: with 3 busy and a count of 5 it hands out 2 more at the origin, and with 6
    /// busy it does nothing.
    /// </summary>
    public void RandomRefresh(int count)
    {
        while (BusyList.Count < count) RandomClone(Vector3.Zero);
    }

    /// <summary>
    /// Give each item back once, as FreeList is not checked for duplicates.
    /// </summary>
    public void Clear(T obj)
    {
        obj.isActive = false;
        FreeList.Add(obj);
        BusyList.Remove(obj);
    }

    public void Clear()
    {
        foreach (var o in BusyList) { o.isActive = false; FreeList.Add(o); }
        // Emptied after the loop, since changing a list while foreach walks it throws.
        BusyList.Clear();
    }

    public bool IsBusy(string name)
    {
        foreach (var o in BusyList) if (o.objName == name) return true;
        return false;
    }

    public int GetActive()
    {
        int n = 0;
        foreach (var o in BusyList) if (o.isActive) n++;
        return n;
    }
}
