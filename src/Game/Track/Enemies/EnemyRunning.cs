
namespace Quorvel.Game.Track.Enemies;

/// <summary>
/// An enemy that stands on the lane until the runner turns into a vehicle ("Game.EnemyEnableRun"),
/// then flees. Caught by the runner it pays its gold; reaching the end of the lane it is gone.
/// </summary>
public sealed class EnemyRunning : MessageSystemBehaviour
{
    /// <summary>Its animation controller (trigger "Run").</summary>
    public Animator? animator;
    /// <summary>Euler angles it takes when it starts.</summary>
    public System.Numerics.Vector3 RunDirection;
    public float MoveSpeed = 7f;
    public int addGold = 1;
    public bool Run;

    static readonly int hRun = Animator.StringToHash("Run");
    bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        Transform.LocalEulerAngles = RunDirection;
        RegisterEvent(MessageSystemEvents.Game.EnemyEnableRun, EnableRun);
    }

    public void EnableRun(EventMessage? m)
    {
        Run = true;
        animator?.SetTrigger(hRun);
    }

    protected override void Update()
    {
        // The step is given in the runner's own axes, so a turned runner heads off at twice its turn.
        if (Run) Transform.Translate(Transform.Forward * (MoveSpeed * Time.DeltaTime));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Transform.SceneObject;
        if (o.CompareTag("Player"))
        {
            NotifyEvent(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(addGold));
            NotifyEvent(MessageSystemEvents.Game.EnemyHurtEffect, new EventMessage(Transform.Position));
            HazardContact.Sound("EnemyBlock", 0.6f);
            SceneObject.SetActive(false);
        }
        else if (o.CompareTag("Destination"))
        {
            MoveSpeed = 0;
            SceneObject.SetActive(false);
        }
    }
}
