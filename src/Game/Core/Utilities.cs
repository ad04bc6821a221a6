/*
 * Shared building blocks for behaviours, pools, dialogs, text and geometry. A MonoSingleton is
 * found or created on the first read of Instance and registers itself in Awake. PoolTool moves
 * objects between FreeList and BusyList: both clone methods end in HandOut, and Clear brings
 * objects back for reuse. Dialog runs its hide step through AniEvent, whose actions fire once,
 * while DialogManager copies dialog templates into a container and passes them their parameters.
 * The static classes keep no state of their own.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel.Engine;

/// <summary>Base of a behaviour that exists once and persists across scene loads.</summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    /// <summary>
    /// Shared by the accessor, Awake and DestroySelf. It may still refer to a destroyed object, so
    /// readers test IsDestroyed as well as null.
    /// </summary>
    protected static T? m_instance;

    public static T Instance
    {
        get
        {
            if (m_instance != null && !m_instance.IsDestroyed) return m_instance;
            // The search includes inactive objects, so an instance placed in the scene but not yet
            // awake is used instead of creating a second one.
            m_instance = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (m_instance == null)
            {
                var o = new SceneObject(typeof(T).Name);
                m_instance = o.AddComponent<T>();
            }
            return m_instance;
        }
    }

    protected override void Awake()
    {
        // A live registered instance keeps its place; only an empty or destroyed entry is
        // replaced.
        if (m_instance == null || m_instance.IsDestroyed) m_instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    public virtual void Init() { }
    public virtual void Dispose() { }

    public void DestroySelf()
    {
        // Dispose runs before m_instance is cleared, so an override that reads Instance does not
        // set off a search or create a new object.
        Dispose();
        m_instance = null;
        SceneObject.Destroy(SceneObject);
    }
}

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
    /// <summary>
    /// Templates to copy from, matched by objName. They are not handed out themselves; only their
    /// copies enter BusyList and FreeList.
    /// </summary>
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
            // Takes the first free object of that name. Leaving the loop right after RemoveAt
            // matters, because the removal shifts the later indexes.
            if (FreeList[i].objName == name) { item = FreeList[i]; FreeList.RemoveAt(i); break; }
        }
        if (item == null)
        {
            // Reached only when no free object fits. An unknown name throws before any list has
            // changed.
            var template = PoolList.Find(p => p.objName == name) ?? throw new ArgumentException($"pool has no template '{name}'");
            item = SceneObject.Instantiate(template, Container ?? Transform);
        }
        return HandOut(item, pos);
    }

    public T RandomClone(Vector3 pos)
    {
        T item;
        // A template is drawn only when nothing is free, and PoolList must then have an entry.
        // Otherwise the most recently freed object is reused, whatever its name; taking it from
        // the end moves no other entries.
        if (FreeList.Count == 0) item = SceneObject.Instantiate(PoolList[Rand.Range(0, PoolList.Count)], Container ?? Transform);
        else { item = FreeList[^1]; FreeList.RemoveAt(FreeList.Count - 1); }
        return HandOut(item, pos);
    }

    /// <summary>
    /// Last step of both clone methods. The position is set before Reset, so Reset can read it.
    /// Clear left a reused object with isActive false and nothing here turns it on again, so that
    /// is up to Reset.
    /// </summary>
    T HandOut(T item, Vector3 pos)
    {
        BusyList.Add(item);
        item.Transform.Position = pos;
        item.Reset(this);
        return item;
    }

    /// <summary>
    /// Tops up and never removes: with 3 busy and a count of 5 it hands out two more, and with 5 or
    /// more busy it does nothing. The new objects start at the world origin.
    /// </summary>
    public void RadnomRefresh(int count)
    {
        while (BusyList.Count < count) RandomClone(Vector3.Zero);
    }

    /// <summary>
    /// Expects an object that is currently busy: it is added to FreeList without a check for being
    /// there already.
    /// </summary>
    public void Clear(T obj)
    {
        obj.isActive = false;
        FreeList.Add(obj);
        BusyList.Remove(obj);
    }

    public void Clear()
    {
        // BusyList is emptied only after the loop, since changing a list while it is enumerated
        // throws. For the same reason an isActive setter must not call back into Clear.
        foreach (var o in BusyList) { o.isActive = false; FreeList.Add(o); }
        BusyList.Clear();
    }

    public bool IsBusy(string name)
    {
        foreach (var o in BusyList) if (o.objName == name) return true;
        return false;
    }

    /// <summary>
    /// Can be lower than BusyList.Count, because an object may turn inactive without having been
    /// returned through Clear.
    /// </summary>
    public int GetActive()
    {
        int n = 0;
        foreach (var o in BusyList) if (o.isActive) n++;
        return n;
    }
}

/// <summary>A dictionary that writes itself as a JSON object text.</summary>
public class GameDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public string ToJson(string format) => ToJson(this, format);

    /// <summary>
    /// The format gets the escaped key as {0} and the escaped value as {1}, and must supply quotes
    /// and colon itself. With "{0}":"{1}" the pair a, 1 becomes {"a":"1"}. Invariant culture keeps
    /// 1.5 from turning into 1,5 on some systems.
    /// </summary>
    public static string ToJson(IEnumerable<KeyValuePair<TKey, TValue>> dictionary, string format)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in dictionary)
        {
            if (!first) sb.Append(',');
            first = false;
            var key = Convert.ToString(k, CultureInfo.InvariantCulture) ?? "";
            var value = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
            // The value under the key "data" is written as it is, without format or escaping, so
            // it must already be JSON text; a nested object stays an object instead of becoming a
            // string.
            if (key == "data") sb.Append('"').Append(Escape(key)).Append("\":").Append(value);
            else sb.Append(string.Format(CultureInfo.InvariantCulture, format, Escape(key), Escape(value)));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Escapes text as JSON string content.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}

public static class CoroutineHelper
{
    /// <summary>A routine that waits <paramref name="time"/> seconds of game time, then calls <paramref name="action"/> once.</summary>
    public static IEnumerator CoroutineDelay(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }
}

public static class TimeUtil
{
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTimestamp() => Quorvel.Engine.Time.UnixMilliseconds;
    /// <summary>Today's local date as yyyyMMdd.</summary>
    public static string GetDate() => Quorvel.Engine.Time.UtcNow.ToLocalTime().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
}

public static class Util
{
    /// <summary>World position to a point of the canvas (canvas units, y down); the canvas is an overlay.</summary>
    public static Vector2 WorldPostionToRecttransform(Camera? ObjCamera, Camera? UICamera, Canvas? uiCanvas, Vector3 m_Pos)
    {
        var rt = Runtime.Current!;
        // The main camera stands in for a missing one; with neither, the result is the zero point.
        var cam = ObjCamera ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var sp = cam.WorldToScreenPoint(m_Pos);
        return rt.UI.ScreenToCanvas(new Vector2(sp.X, sp.Y));
    }

    /// <summary>
    /// Degrees from -180 to 180, counter-clockwise from the positive X axis when Y points up: from
    /// (0,0) to (0,1) gives 90.
    /// </summary>
    public static float PointToAngle(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 180f / MathF.PI;

    public static float Angle180To360(float angle) => angle >= 0 && angle <= 180 ? angle : angle + 360;

    /// <summary>The direction from p1 to p2 snapped to eight ways (0, 45, ... 315).</summary>
    public static int EightWay(Vector2 p1, Vector2 p2)
    {
        float a = Angle180To360(PointToAngle(p1, p2));
        if (a >= 337.5f) return 0;
        // Each sector is 45 degrees wide, with its lower edge included: 100 lies in 67.5 to 112.5,
        // so k = 2 returns 90. From (0,0) to (1,-1) the angle -45 becomes 315 and k = 7 matches.
        for (int k = 0; k < 8; k++)
            if (a >= k * 45 - 22.5f && a < k * 45 + 22.5f) return k * 45;
        return 0;
    }

    public static bool HasBarrier(Transform form, Transform to)
    {
        var d = to.Position - form.Position;
        return Physics.Raycast(form.Position, d, out _, d.Length(), 1 << 24);
    }

    public static bool HasAIBarrierAndFac(Transform form, Transform to)
    {
        var d = to.Position - form.Position;
        if (!Physics.Raycast(form.Position, d, out var hit, d.Length(), (1 << 22) | (1 << 24))) return false;
        // The ray can report one of the two objects' own transforms, which does not block the view
        // between them.
        return hit.Transform != form && hit.Transform != to;
    }

    public static DateTime ConvertIntDatetime(double utc) =>
        DateTime.UnixEpoch.ToLocalTime().AddSeconds(utc).AddHours(8);

    public static int ConvertDateTimeInt(DateTime time) => (int)(time - DateTime.UnixEpoch.ToLocalTime()).TotalSeconds;

    /// <summary>
    /// Both sides are UTC: an offset in the text is converted, a missing one is taken as UTC. Text
    /// that cannot be parsed counts as not expired.
    /// </summary>
    public static bool IsExpired(string time) =>
        DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
        && t <= Quorvel.Engine.Time.UtcNow;

    /// <summary>
    /// Bit n of the mask stands for layer n, so layer 3 matches a mask containing 8.
    /// </summary>
    public static bool IsInLayerMask(SceneObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;
}

namespace Tovanek
{
    /// <summary>Plain text lines to the platform log.</summary>
    public static class Log
    {
        /// <summary>
        /// Without a current runtime the text is dropped silently.
        /// </summary>
        public static void i(string text) => Runtime.Current?.Log.Info(text);
        public static void e(string text) => Runtime.Current?.Log.Error(text);
    }

    /// <summary>Two one-shot actions fired by animation events.</summary>
    public sealed class AniEvent : Behaviour
    {
        public Action? OnAniBegin;
        public Action? OnAniEnd;
        /// <summary>
        /// The field is cleared before the call, so the action runs once and may itself set the
        /// next one without losing it.
        /// </summary>
        public void AniBegin() { var a = OnAniBegin; OnAniBegin = null; a?.Invoke(); }
        public void AniEnd() { var a = OnAniEnd; OnAniEnd = null; a?.Invoke(); }
    }

    /// <summary>A dialog panel that grows in when shown and is deactivated after its hide animation.</summary>
    public sealed class Dialog : Behaviour
    {
        public AniEvent? aniEvent;
        public float AnimTime = 0.25f;

        public void setDialogVisiable(bool visible)
        {
            aniEvent ??= SceneObject.GetComponent<AniEvent>() ?? SceneObject.AddComponent<AniEvent>();
            // Stops a tween still running on this transform, so an unfinished hide does not work
            // against a new show.
            Tweens.Kill(Transform);
            if (visible)
            {
                // Scaled to zero before activation, so the panel does not appear at full size
                // before growing.
                Transform.LocalScale = Vector3.Zero;
                SceneObject.SetActive(true);
                Tweens.Scale(Transform, Vector3.One, AnimTime).SetEase(Ease.OutBack).SetUpdate(true);
            }
            else
            {
                // Deactivation waits for the shrink to end: the tween's completion calls AniBegin,
                // which runs this action and clears it.
                aniEvent.OnAniBegin = () => SceneObject.SetActive(false);
                Tweens.Scale(Transform, Vector3.Zero, AnimTime).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => aniEvent.AniBegin());
            }
        }
    }
}

public interface IDialog
{
    void SetDialogParams(Dictionary<string, object> parameters);
}

public sealed class DialogManager : Behaviour
{
    public static DialogManager? Instance { get; private set; }
    public Transform? DialogsContainer;
    protected override void Awake() { Instance = this; DialogsContainer ??= Transform; }

    public SceneObject AddDialog(SceneObject template, Dictionary<string, object>? parameters)
    {
        var copy = SceneObject.Instantiate(template, DialogsContainer ?? Transform);
        copy.SetActive(true);
        // Parameters are passed after activation, and only when given; a copy without an IDialog
        // component is left as it is.
        if (parameters != null) copy.GetComponent<IDialog>()?.SetDialogParams(parameters);
        return copy;
    }
}

/// <summary>A grid of switches, 11 rows (enemy formations).</summary>
public sealed class ArrayLayout
{
    public sealed class rowData { public bool[] row = new bool[11]; }
    public rowData[] rows = Enumerable.Range(0, 11).Select(_ => new rowData()).ToArray();

    public static ArrayLayout Filled(int count)
    {
        var a = new ArrayLayout();
        // Fills row by row and stops at 11 × 11 = 121. A count of 25 fills rows 0 and 1 and the
        // first three switches of row 2; zero or less leaves all off.
        for (int i = 0; i < count && i < 121; i++) a.rows[i / 11].row[i % 11] = true;
        return a;
    }
}
