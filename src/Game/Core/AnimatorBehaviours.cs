
namespace Quorvel.Game.Core;

/// <summary>Fires an animation trigger when the runner enters its trigger volume (e.g. a trap that springs).</summary>
public sealed class TriggerEnableAni : Behaviour
{
    public Animator? animator;
    public string aniName = "";
    public string aniSpeedName = "";
    public float AniSpeed = 1f;

    protected override void Awake()
    {
        animator ??= SceneObject.GetComponentInChildren<Animator>(true);
        if (aniSpeedName.Length > 0) animator?.SetFloat(aniSpeedName, AniSpeed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) animator?.SetTrigger(aniName);
    }
}

public enum AniEnum { F = 0, T = 1 }

/// <summary>
/// Starts an animation after a delay and keeps it going: a looping one (F) at a set speed, or a
/// triggered one (T) fired every interval, with a sound from a list when the camera is near.
/// </summary>
public sealed class AnimatorSpeed : Behaviour
{
    public AniEnum aniEnum = AniEnum.F;
    public Animator? animator;
    public List<string> soundName = new();
    public string aniName = "";
    public float interval = 1f;
    public float SoundInterval = 1.5f;
    public float enableTime;
    float aniTimer, soundTimer;

    protected override void OnEnable()
    {
        animator ??= SceneObject.GetComponentInChildren<Animator>(true);
        if (animator != null) animator.Enabled = false;
        if (aniEnum == AniEnum.F && aniName.Length > 0) animator?.SetFloat(aniName, interval);
        soundTimer = SoundInterval;
        aniTimer = interval;
    }

    protected override void Update()
    {
        if (animator == null) return;
        if (!animator.Enabled)
        {
            enableTime -= Time.DeltaTime;
            if (enableTime < 0) animator.Enabled = true;
            return;
        }
        if (aniEnum == AniEnum.T)
        {
            aniTimer -= Time.DeltaTime;
            if (aniTimer <= 0)
            {
                aniTimer += interval;
                animator.SetTrigger(aniName);
                PlaySound();
            }
        }
        else
        {
            soundTimer -= Time.DeltaTime;
            if (soundTimer <= 0) { soundTimer += SoundInterval; PlaySound(); }
        }
    }

    void PlaySound()
    {
        var cam = Camera.Main;
        if (cam == null || soundName.Count == 0) return;
        float distance = System.Numerics.Vector3.Distance(cam.Transform.Position, Transform.Position);
        if (distance > 25) return;
        var name = soundName[Rand.Range(0, soundName.Count)];
        SoundManager.instance?.PlayingSound(name, Transform.Position, (25 - distance) / 25 + 0.5f);
    }
}

/// <summary>Resets named triggers when its state is entered and when it is left.</summary>
public sealed class FSMClearSignals : AnimatorStateHook
{
    public List<string> clearAtEnter = new();
    public List<string> cleatAtExit = new();

    public override void OnStateEnter(Animator animator, AnimatorState state)
    {
        foreach (var t in clearAtEnter) animator.ResetTrigger(t);
    }

    public override void OnStateExit(Animator animator, AnimatorState state)
    {
        foreach (var t in cleatAtExit) animator.ResetTrigger(t);
    }
}
