using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Track.Hazards;

/// <summary>A numbered block: it shows its number and does nothing to the runner.</summary>
public sealed class Obstacle : Behaviour
{
    /// <summary>The value shown (from the level data, "Obstacle-12", or the template).</summary>
    public int HP = 10;
    /// <summary>The 3D text that shows it.</summary>
    public TextLabel? Number;

    protected override void Start()
    {
        if (Number != null) Number.Text = NumberText.Of(HP);
    }
}

/// <summary>A wall that collapses when the runner runs into it, paying gold each time.</summary>
public sealed class pfWall : Behaviour
{
    /// <summary>Its animation controller, with the trigger "T_Collapse".</summary>
    public Animator? animator;
    /// <summary>Gold added to the level's count per contact.</summary>
    public int addGold = 10;
    /// <summary>Coins thrown up when it pays (optional).</summary>
    public BurstEffect? GoldEffect;

    static readonly int hCollapse = Animator.StringToHash("T_Collapse");
    int inside;

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardContact.Enter(ref inside, other, out _)) return;
        EventManager.Instance.Notify(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(addGold));
        animator?.SetTrigger(hCollapse);
        GoldEffect?.Play();
        HazardContact.Sound("broken", 0.8f);
        HazardContact.Sound("Coin", 0.6f);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);
}

/// <summary>
/// Moves a collapsing wall's bricks from its animation state: standing, tumbling forward and apart while
/// "Collapse" plays, lying in a heap once it is over. Nothing moves while the wall stands or lies still.
/// </summary>
public sealed class WallCollapse : Behaviour
{
    public Animator? AnimatorRef;
    public Transform[] Bricks = Array.Empty<Transform>();

    Vector3[] home = Array.Empty<Vector3>();
    Vector3[] fall = Array.Empty<Vector3>();
    float[] turn = Array.Empty<float>();
    float shown = -1;

    protected override void Awake()
    {
        AnimatorRef ??= SceneObject.GetComponent<Animator>();
        int n = Bricks.Length;
        home = new Vector3[n];
        fall = new Vector3[n];
        turn = new float[n];
        var rng = new Random(23 + n);
        for (int i = 0; i < n; i++)
        {
            home[i] = Bricks[i].LocalPosition;
            // Higher bricks fly further; all fall away from the runner.
            float h = home[i].Y;
            fall[i] = new Vector3(home[i].X * 0.6f + ((float)rng.NextDouble() - 0.5f) * 1.6f, 0.25f - h, 1.2f + h * 0.9f + (float)rng.NextDouble());
            turn[i] = 50f + 70f * (float)rng.NextDouble();
        }
    }

    protected override void LateUpdate()
    {
        var a = AnimatorRef;
        if (a == null) return;
        float t = a.CurrentStateName switch { "Collapse" => MathUtil.Clamp01(a.NormalizedTime), "Collapsed" => 1f, _ => 0f };
        if (t == shown) return;
        shown = t;
        for (int i = 0; i < Bricks.Length; i++)
        {
            // A hop, then the fall: the height follows a parabola over the drop.
            var d = fall[i];
            float hop = 4f * t * (1 - t) * 0.8f;
            Bricks[i].LocalPosition = home[i] + new Vector3(d.X * t, d.Y * t * t + hop, d.Z * t);
            Bricks[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn[i] * t * MathUtil.Deg2Rad);
        }
    }
}
