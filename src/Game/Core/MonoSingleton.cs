/*
 * Keeps one instance of T per run in a slot shared by Instance, Awake and DestroySelf. Instance
 * returns the live one, else searches the scene, inactive objects included, and only then creates
 * one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

/// <summary>Base of a behaviour that exists once and persists across scene loads.</summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each singleton type has its own
    /// slot.
    /// </summary>
    static readonly RunLocal<T?> m_instanceSlot = new();
    protected static T? m_instance { get => m_instanceSlot.Value!; set => m_instanceSlot.Value = value; }

    public static T Instance
    {
        get
        {
            if (m_instance != null && !m_instance.IsDestroyed) return m_instance;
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
        // The first to wake keeps the slot; a later duplicate still persists and runs Init.
        if (m_instance == null || m_instance.IsDestroyed) m_instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    public virtual void Init() { }
    public virtual void Dispose() { }

    public void DestroySelf()
    {
        Dispose();
        // Emptied after Dispose, so Dispose can still reach the instance.
        m_instance = null;
        SceneObject.Destroy(SceneObject);
    }
}
