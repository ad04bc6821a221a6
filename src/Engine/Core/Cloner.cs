/*
 * Copies a scene object tree in three passes. CopyObject walks the tree, creates the new objects
 * and transforms, makes shallow copies of the behaviours that are not destroyed, and records each
 * original with its copy in a map. Once that map is complete, Remap goes through the fields of the
 * copied behaviours and asks MapValue which references to swap and which containers to duplicate.
 * Clone then attaches the behaviours to their new owners and restores the root's active state
 * last, so the order of the passes matters.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Quorvel.Engine.Core;

/// <summary>
/// Deep copy of a scene object tree: objects, transforms and behaviours with their settings.
/// References to objects, transforms and behaviours inside the copied tree point to their copies;
/// references outside it stay as they are. Lists and dictionaries are copied (not shared);
/// interface events start empty. Awake and OnEnable run once the whole copy exists.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour orig, Behaviour copy)>();
        var root = CopyObject(original, map, pairs, isRoot: true);
        if (parent != null) root.Transform.SetParent(parent, false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        // Needs the finished map: a behaviour on the root may refer to a grandchild that was
        // copied long after it.
        foreach (var (orig, copy) in pairs) Remap(copy, map);
        // Attach behaviours while the root is inactive, then activate: Awake sees a complete tree.
        foreach (var (orig, copy) in pairs)
        {
            var owner = (SceneObject)map[orig.SceneObject];
            copy.SceneObject = null!;
            owner.Attach(copy);
        }
        // The root was forced inactive in CopyObject, so the original's own flag is put back here;
        // a copy of an inactive original stays inactive.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    static SceneObject CopyObject(SceneObject o, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs, bool isRoot)
    {
        var c = new SceneObject(o.Name) { Tag = o.Tag, Layer = o.Layer };
        c.TemplatePath = o.TemplatePath;
        if (isRoot) c.SetActive(false);
        else if (!o.ActiveSelf) c.SetActive(false);
        map[o] = c;
        map[o.Transform] = c.Transform;
        c.Transform.LocalPosition = o.Transform.LocalPosition;
        c.Transform.LocalRotation = o.Transform.LocalRotation;
        c.Transform.LocalScale = o.Transform.LocalScale;
        foreach (var b in o.behaviours)
        {
            if (b.IsDestroyed) continue;
            var copy = b.ShallowCopy();
            // MemberwiseClone also copied the life-cycle flags and the reference to the routine
            // list. Without the reset, a copy of an awoken behaviour would skip its Awake and
            // share its routines with the original.
            copy.ResetForClone();
            map[b] = copy;
            pairs.Add((b, copy));
        }
        foreach (var child in o.Transform.children)
        {
            var cc = CopyObject(child.SceneObject, map, pairs, false);
            cc.Transform.SetParent(c.Transform, false);
        }
        return c;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own declared fields. The walk stops before Behaviour, whose
            // state ResetForClone handles.
            for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            // Primitives, enums and strings are already right after the shallow copy, so Remap
            // need not visit them.
            f = list.Where(fi => !fi.FieldType.IsPrimitive && !fi.FieldType.IsEnum && fi.FieldType != typeof(string)).ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void Remap(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            if (f.IsDefined(typeof(FreshOnCopyAttribute), inherit: false))
            {
                // Built from the declared field type, which must therefore be a concrete type with
                // a public parameterless constructor. This happens even when the original's field
                // is null.
                f.SetValue(copy, Activator.CreateInstance(f.FieldType));
                continue;
            }
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = MapValue(v, map);
            if (!ReferenceEquals(nv, v) && !f.IsInitOnly) f.SetValue(copy, nv);
            else if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv); // readonly backing fields of get-only properties
        }
    }

    static object? MapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or Transform or Behaviour:
                // An object missing from the map lies outside the copied tree, or is a destroyed
                // behaviour that was skipped, and the reference is kept.
                return map.TryGetValue(v, out var m) ? m : v;
            case UIEvent: return new UIEvent();
            case string: return v;
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
                {
                    // Elements are mapped one by one, so an array of lists gets new lists too,
                    // while null slots stay null.
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null) copy.SetValue(MapValue(e, map), i); }
                    return copy;
                }
            case Array arr: return arr.Clone();
        }
        var t = v.GetType();
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(UIEvent<>)) return Activator.CreateInstance(t);
            if (def == typeof(List<>))
            {
                var src = (IList)v;
                var dst = (IList)Activator.CreateInstance(t, src.Count)!;
                // Nulls are added as well, so the copy keeps the count and the index of each
                // entry.
                foreach (var e in src) dst.Add(e == null ? null : MapValue(e, map));
                return dst;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
                return Activator.CreateInstance(t, v);
        }
        // Anything else, such as a delegate or an object of a plain class, is returned as it is
        // and stays shared between original and copy.
        return v;
    }
}

/// <summary>A field that a copy of its behaviour gets as a new, empty instance (state that belongs to one object alone).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FreshOnCopyAttribute : Attribute { }
