
namespace Quorvel.Game.Islands;

/// <summary>A soldier walking from its building to the warship; on reaching the ship it boards and goes back to its pool.</summary>
public sealed class SoldierWalk : PathWalker, IObject
{
    /// <summary>Where a trip starts on its path.</summary>
    public const float StartT = 0.001f;
    public string GameObjName = SoldierPool.WalkerName;
    public Animator? SoldierAni;
    /// <summary>The soldier's model (hidden until its first step of a trip).</summary>
    public SceneObject? Model;
    public bool isRun;
    SoldierPool? pool;

    public string objName => GameObjName;
    public bool isActive { get => SceneObject.ActiveSelf; set => SceneObject.SetActive(value); }
    public SceneObject obj => SceneObject;

    public void Reset(object pool)
    {
        this.pool = pool as SoldierPool;
        isActive = true;
        isRun = false;
        NormalizedT = StartT;
        Model?.SetActive(false);
    }

    protected override void OnEnable() => LookMode = PathLookMode.Forward;

    public void SetSpeed(float s) => Speed = s;

    public void Run()
    {
        if (isRun) return;
        isRun = true;
        Model?.SetActive(true);
        SoldierAni?.SetTrigger("Run");
    }

    protected override void Step(float dt)
    {
        Run();
        Walk(dt);
        if (!AtEnd) return;
        isRun = false;
        pool?.Clear(this);
        SoundManager.Play("Tick", 0.35f);
        EventManager.Instance.Notify(MessageSystemEvents.Build.SoldierBoarding);
    }
}

/// <summary>The island scene's pool of walking soldiers; its busy list holds the ones on their way.</summary>
public sealed class SoldierPool : PoolTool<SoldierWalk>
{
    public const string WalkerName = "BezierWalker";
}
