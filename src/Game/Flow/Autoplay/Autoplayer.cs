namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// The built-in player of <c>--autoplay</c>. It plays the way a person at the screen does: it looks at the
/// lane ahead (the doors with their signs and numbers, the pickups, the hazards, the enemy blocks with their
/// counts), picks the line that ends with the most strength, and steers there by dragging a finger. Between
/// levels it taps through the start image and every screen by the buttons' names. It only ever sends input:
/// pointer presses and drags in window pixels, and taps on named interface elements; it never calls the
/// game's operations and never changes the game's state.
/// <para>What it plays is up to its drivers (<see cref="AutoplayDriver"/>): those added through
/// <see cref="ExtraDrivers"/> (a finale's fight) are asked first, the lane's driver last; with none playing,
/// it taps through the screens.</para>
/// </summary>
public sealed class Autoplayer : Behaviour
{
    /// <summary>False: the finger holds still at the middle, so the runner goes straight ahead (the validator's baseline).</summary>
    public static bool Steer { get => steer.Value; set => steer.Value = value; }
    static readonly RunLocal<bool> steer = RunLocal<bool>.WithDefault(true);

    /// <summary>Makers of further drivers, asked before the lane's own: a finale adds how its fight is played here.</summary>
    public static readonly List<Func<AutoplayDriver>> ExtraDrivers = new();

    /// <summary>Adds the autoplayer to the game scene as it is built, when the run asks for it (and its island part to the island).</summary>
    public static void Install()
    {
        if (GameScenes.GameExtras.Contains(AddTo)) return; // once per run
        GameScenes.GameExtras.Add(AddTo);
        IslandAutoplayer.Install();
    }

    static void AddTo(Runtime rt)
    {
        if (!GameLaunch.Autoplay) return;
        new SceneObject("Autoplayer").AddComponent<Autoplayer>();
    }

    /// <summary>Seconds on the start screen before the first touch.</summary>
    public float StartDelay = 1.0f;

    /// <summary>Seconds since the autoplayer's scene began (unscaled).</summary>
    public float SceneTime { get; private set; }
    /// <summary>Taps sent on screens, by element name.</summary>
    public readonly List<string> Taps = new();
    /// <summary>The finger and the taps every driver plays through.</summary>
    public AutoplayInput Finger { get; }
    public readonly ScreenTapper Screens = new();
    /// <summary>The drivers in the order they are asked; the lane's is the last.</summary>
    public readonly List<AutoplayDriver> Drivers = new();
    public LaneDriver Lane { get; }

    AutoplayDriver? playing;
    bool tappedStart;

    public Autoplayer()
    {
        Finger = new AutoplayInput(this);
        foreach (var make in ExtraDrivers) Add(make());
        Lane = new LaneDriver();
        Add(Lane);
    }

    void Add(AutoplayDriver d)
    {
        d.Owner = this;
        Drivers.Add(d);
    }

    /// <summary>The x the autoplayer steers for (world units), for tests and the trace.</summary>
    public float TargetX => Lane.TargetX;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        SceneTime += dt;
        var p = Player.Instance;
        if (p != null && p.IsDestroyed) p = null;
        AutoplayDriver? driver = null;
        foreach (var d in Drivers)
            if (d.Wants(p)) { driver = d; break; }
        if (playing != null && playing != driver) playing.LetGo();
        playing = driver;
        if (driver != null)
        {
            driver.Drive(p, dt);
            return;
        }
        if (p != null && !tappedStart && p.CurrentGameStatus == GameStatus.Playing && !p.AcceptInput)
        {
            if (SceneTime >= StartDelay && IslandAutoplayer.TryEnter(Runtime)) return;
            if (SceneTime >= StartDelay && TapStart()) return;
        }
        Screens.Look(Runtime, Finger, SceneTime);
    }

    bool TapStart()
    {
        if (!Finger.Tap(RunnerStartScreen.StartImageName)) return false;
        tappedStart = true;
        Screens.LastTap = SceneTime;
        return true;
    }
}
