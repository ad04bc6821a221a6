using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>The "+N" over the runner's head: rises and fades when its state "Show" is played.</summary>
public sealed class AddCountFlash : Behaviour
{
    public TextLabel[] Labels = Array.Empty<TextLabel>();
    public float Duration = 0.8f;
    public float Rise = 0.9f;
    float t = -1;
    Vector3 basePosition;
    bool baseTaken;

    public void Play(string state)
    {
        if (state != "Show") return;
        if (!baseTaken) { basePosition = Transform.LocalPosition; baseTaken = true; }
        t = 0;
        SceneObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.DeltaTime;
        if (t >= Duration)
        {
            t = -1;
            SceneObject.SetActive(false);
            return;
        }
        Apply();
    }

    void Apply()
    {
        float k = t / Duration;
        Transform.LocalPosition = basePosition + new Vector3(0, Rise * k, 0);
        float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        for (int i = 0; i < Labels.Length; i++)
        {
            var c = Labels[i].Color;
            Labels[i].Color = new Color(c.R, c.G, c.B, alpha);
            Labels[i].Size = baseSize(i) * (1f + 0.3f * MathF.Sin(MathF.PI * MathUtil.Clamp01(k * 3f)));
        }
    }

    float[] sizes = Array.Empty<float>();
    float baseSize(int i)
    {
        if (sizes.Length != Labels.Length)
        {
            sizes = new float[Labels.Length];
            for (int j = 0; j < Labels.Length; j++) sizes[j] = Labels[j].Size;
        }
        return sizes[i];
    }
}

/// <summary>The runner model's animation events: the chest hit of the giant form.</summary>
public sealed class PlayerModelEvents : Behaviour
{
    /// <summary>The moment the giant's blow lands on the chest.</summary>
    public void HitEnd()
    {
        SoundManager.instance?.PlayingSound("dabaoxiang", 1f);
        EventManager.Instance.Notify(MessageSystemEvents.Player.HitChestEnd);
    }
}

/// <summary>The giant bat of the chest run: swings once when shown and strikes the chest at the impact.</summary>
public sealed class BangqiugunAni : Behaviour
{
    public float SwingSeconds = 0.9f;
    /// <summary>Share of the swing at which the bat meets the chest.</summary>
    public float ImpactAt = 0.6f;
    float t;
    bool struck;

    protected override void OnEnable()
    {
        t = 0;
        struck = false;
        Pose(0);
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        float k = MathUtil.Clamp01(t / SwingSeconds);
        Pose(k);
        if (!struck && k >= ImpactAt)
        {
            struck = true;
            HitEnd();
        }
    }

    /// <summary>Raised behind the head, then brought down over the shoulder onto the chest ahead.</summary>
    void Pose(float k)
    {
        const float raiseEnd = 0.45f;
        float a = k < raiseEnd
            ? -60f * (k / raiseEnd)
            : -60f + 160f * MathUtil.Clamp01((k - raiseEnd) / MathF.Max(0.01f, ImpactAt - raiseEnd));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathUtil.Deg2Rad);
    }

    public void HitEnd()
    {
        SoundManager.instance?.PlayingSound("dabaoxiang", 1f);
        EventManager.Instance.Notify(MessageSystemEvents.Player.HitChestEnd);
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// Gives a chest without its own animation its two moves: a shake when struck ("T_Hit") and the lid
/// swinging open ("T_OPEN"). Reads the state of the animator on the chest.
/// </summary>
public sealed class ChestMotion : Behaviour
{
    public Transform? Lid;
    public Animator? Animator;
    Vector3 baseScale = Vector3.One;

    static AnimatorController? controller;

    /// <summary>Idle, struck, opening and open; shared by every chest.</summary>
    public static AnimatorController Controller => controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("chest");
        c.AddTrigger("T_Hit").AddTrigger("T_OPEN");
        var idle = c.AddState("Idle", 1f, loop: true);
        var hit = c.AddState("Hit", 0.5f);
        var open = c.AddState("Open", 0.6f);
        var opened = c.AddState("Opened", 1f, loop: true);
        c.DefaultState = idle;
        c.AddAnyStateTransition(hit).If("T_Hit").AllowSelf();
        c.AddAnyStateTransition(open).If("T_OPEN");
        hit.AddTransition(idle).WithExitTime();
        open.AddTransition(opened).WithExitTime();
        return c;
    }

    protected override void Awake()
    {
        Animator ??= SceneObject.GetComponent<Animator>();
        Lid ??= Transform.Find("Lid");
        baseScale = Transform.LocalScale;
    }

    protected override void LateUpdate()
    {
        if (Animator == null) return;
        switch (Animator.CurrentStateName)
        {
            case "Hit": Shake(Animator.NormalizedTime); break;
            case "Open": Open(Animator.NormalizedTime); break;
            case "Opened": Open(1f); break;
        }
    }

    void Shake(float t)
    {
        float k = MathF.Sin(MathUtil.Clamp01(t) * MathF.PI * 3f) * (1 - MathUtil.Clamp01(t));
        Transform.LocalScale = new Vector3(baseScale.X * (1 + 0.12f * k), baseScale.Y * (1 - 0.15f * k), baseScale.Z * (1 + 0.12f * k));
    }

    void Open(float t)
    {
        Transform.LocalScale = baseScale;
        if (Lid != null) Lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -110f * MathUtil.Deg2Rad * Easing.Apply(Ease.OutBack, MathUtil.Clamp01(t)));
    }

    /// <summary>Puts the chest's animator and moves on a chest that has no animator.</summary>
    public static Animator Equip(SceneObject chest)
    {
        var a = chest.GetComponent<Animator>();
        if (a != null) return a;
        a = chest.AddComponent<Animator>();
        a.Controller = Controller;
        chest.AddComponent<ChestMotion>().Animator = a;
        return a;
    }
}
