using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>
/// The built-in player of <c>--autoplay</c>. It plays the way a person at the screen does: it looks at the
/// lane ahead (the doors with their signs and numbers, the pickups, the hazards, the enemy blocks with their
/// counts), picks the line that ends with the most strength, and steers there by dragging a finger. Between
/// levels it taps through the start image and every screen by the buttons' names. It only ever sends input:
/// pointer presses and drags in window pixels, and taps on named interface elements; it never calls the
/// game's operations and never changes the game's state.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    /// <summary>False: the finger holds still at the middle, so the runner goes straight ahead (the validator's baseline).</summary>
    public static bool Steer = true;

    static bool installed;

    /// <summary>Adds the autoplayer to the game and island scenes as they are built, when the run asks for it.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        GameScenes.GameExtras.Add(AddTo);
        IslandAutoplayer.Install();
    }

    static void AddTo(Runtime rt)
    {
        if (!GameLaunch.Autoplay) return;
        new SceneObject("Autoplayer").AddComponent<Autoplayer>();
    }

    // ---- tuning ----

    /// <summary>Seconds on the start screen before the first touch.</summary>
    public float StartDelay = 1.0f;
    /// <summary>Seconds a button must have been on screen before it is tapped (screens slide in).</summary>
    public float ButtonDelay = 1.2f;
    /// <summary>Seconds between two taps on screens.</summary>
    public float TapInterval = 0.8f;
    /// <summary>Seconds on a screen without a known button before any plain button is tapped.</summary>
    public float AnyButtonDelay = 4f;
    /// <summary>Sideways speed the finger steers at, at most, in world units per second.</summary>
    public float SteerSpeed = 11f;
    /// <summary>Seconds between two looks at the lane.</summary>
    public float PlanInterval = 0.1f;
    /// <summary>Where the finger rests, as a fraction of the window's height.</summary>
    public float FingerHeight = 0.82f;

    /// <summary>Buttons that move on without watching a video, in the order they are preferred.</summary>
    public static readonly string[] OnwardButtons =
    {
        "AdCloseBtn", "NoThanksBtn", "NothanksBtn", "ContinueBtn", "NextBtn", "OpenBtn", "ReplayBtn", "ClaimBtn", "OkBtn", "CloseBtn", "BackBtn",
    };
    /// <summary>Buttons never tapped by the fallback: they leave the level or open side screens.</summary>
    static readonly HashSet<string> AvoidButtons = new(StringComparer.Ordinal) { "SettingBtn", "ShopBtn", "BuildBtn", "StoreBtn", "AdBanner", "AdBody" };
    /// <summary>The start screen, the in-level display and the ads: their buttons are not for moving on.</summary>
    static readonly HashSet<string> LevelScreens = new(StringComparer.Ordinal) { "HallObj", "GameUI", "LoadingCanvas", "AdBanner", "InterstitialAd", "RewardedAd" };

    // ---- state ----

    float sceneTime, lastTap = -10f, lastPlan = -10f;
    bool tappedStart, holding;
    float fingerX, fingerY;
    float targetX;
    readonly Dictionary<SceneObject, float> seenSince = new();
    readonly LaneReader reader = new();
    readonly LanePlanner planner = new();
    readonly AutoplayFights fights = new();
    readonly List<Button> buttons = new();

    /// <summary>The x the autoplayer steers for (world units), for tests and the trace.</summary>
    public float TargetX => targetX;
    /// <summary>Taps sent on screens, by element name.</summary>
    public readonly List<string> Taps = new();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        sceneTime += dt;
        var p = Player.Instance;
        // A finale fight has the finger while it is on; once it has sent its outcome, the screens are next.
        var finale = Quorvel.Game.Finales.FinaleInfo.Current;
        if (finale != null && (finale.Result != null || AutoplayFights.Plays(finale)))
        {
            if (holding) Release();
            fights.Drive(Runtime, dt);
            if (finale.Result != null) TapScreens();
            return;
        }
        bool running = p != null && !p.IsDestroyed && p.AcceptInput && p.CurrentGameStatus == GameStatus.Playing;
        if (running) Run(p!);
        else
        {
            if (holding) Release();
            if (p != null && !p.IsDestroyed && !tappedStart && p.CurrentGameStatus == GameStatus.Playing && !p.AcceptInput)
            {
                if (sceneTime >= StartDelay && IslandAutoplayer.TryEnter(Runtime)) return;
                if (sceneTime >= StartDelay && TapStart()) return;
            }
            TapScreens();
        }
    }

    bool TapStart()
    {
        var start = Runtime.UI.FindActive(RunnerStartScreen.StartImageName);
        if (start == null) return false;
        tappedStart = true;
        Runtime.Log.Info("autoplayer taps " + start.Name);
        Runtime.UI.Tap(start.Name);
        Taps.Add(start.Name);
        lastTap = sceneTime;
        return true;
    }

    // ---- on the lane ----

    void Run(Player p)
    {
        var input = Runtime.Input;
        float w = Math.Max(1, input.ScreenWidth), h = Math.Max(1, input.ScreenHeight);
        if (!holding)
        {
            fingerX = w * 0.5f;
            fingerY = h * FingerHeight;
            input.FeedPointer(true, fingerX, fingerY);
            holding = true;
            targetX = p.Transform.Position.X;
            return;
        }
        if (!Steer) return;

        if (sceneTime - lastPlan >= PlanInterval)
        {
            lastPlan = sceneTime;
            float speed = LanePlanner.ForwardSpeed(p);
            reader.Read(Runtime, p, speed);
            targetX = planner.Plan(reader, p, speed);
        }
        // Between looks, the line is followed row by row as the runner gets through them.
        else if (planner.Line.Count > 0) targetX = planner.AimAt(p.Transform.Position.Z);

        // Pixels per world unit of the runner's steering: a drag across the whole window moves it 12 units.
        float pxPerUnit = w / 12f;
        float dx = targetX - p.Transform.Position.X;
        float maxStep = SteerSpeed * Time.UnscaledDeltaTime * pxPerUnit;
        float want = Math.Clamp(dx * pxPerUnit, -maxStep, maxStep);
        if (MathF.Abs(dx) < 0.05f) want = 0;
        // While a fight holds the runner in place, the finger waits.
        if (p.onAttackBoss) want = 0;
        float nx = fingerX + want;
        // A finger at the edge of the glass lifts and lands again in the middle.
        if (nx < w * 0.08f || nx > w * 0.92f)
        {
            input.FeedPointer(false, fingerX, fingerY);
            fingerX = w * 0.5f;
            input.FeedPointer(true, fingerX, fingerY);
            return;
        }
        nx = Math.Clamp(nx, 1f, w - 1f);
        if (nx != fingerX)
        {
            fingerX = nx;
            input.FeedPointer(true, fingerX, fingerY);
        }
    }

    void Release()
    {
        Runtime.Input.FeedPointer(false, fingerX, fingerY);
        holding = false;
    }

    // ---- screens ----

    void TapScreens()
    {
        if (sceneTime - lastTap < TapInterval) return;
        var ui = Runtime.UI;
        // Buttons seen now, and for how long.
        buttons.Clear();
        foreach (var c in ui.OrderedCanvases())
            foreach (var b in c.SceneObject.GetComponentsInChildren<Button>())
                if (b.IsActiveAndEnabled && b.Interactable && b.SceneObject.ActiveInHierarchy) buttons.Add(b);
        var stale = new List<SceneObject>();
        foreach (var o in seenSince.Keys) if (o.IsDestroyed || !o.ActiveInHierarchy) stale.Add(o);
        foreach (var o in stale) seenSince.Remove(o);
        foreach (var b in buttons) seenSince.TryAdd(b.SceneObject, sceneTime);

        foreach (var name in OnwardButtons)
        {
            foreach (var b in buttons)
            {
                if (b.SceneObject.Name != name || !Ready(b)) continue;
                Tap(b);
                return;
            }
        }
        // A screen without any of the known buttons: after a while, a plain button on it that is not a video offer,
        // one not tapped yet first (a grid of chests is tapped through one by one).
        if (sceneTime - lastTap < AnyButtonDelay) return;
        Button? pick = null;
        foreach (var b in buttons)
        {
            if (!Ready(b) || sceneTime - seenSince[b.SceneObject] < AnyButtonDelay) continue;
            if (AvoidButtons.Contains(b.SceneObject.Name) || b.SceneObject.GetComponent<AdBtn>() != null) continue;
            var screen = b.SceneObject.GetComponentInParent<UIScreen>();
            if (screen == null || LevelScreens.Contains(screen.SceneObject.Name)) continue;
            if (!tappedOnce.Contains(b)) { pick = b; break; }
            pick ??= b;
        }
        if (pick == null) return;
        tappedOnce.Add(pick);
        Tap(pick);
    }

    readonly HashSet<Button> tappedOnce = new();

    bool Ready(Button b) => seenSince.TryGetValue(b.SceneObject, out var since) && sceneTime - since >= ButtonDelay;

    void Tap(Button b)
    {
        lastTap = sceneTime;
        Taps.Add(b.SceneObject.Name);
        Runtime.Log.Info("autoplayer taps " + b.SceneObject.Name);
        var ev = new PointerEvent { Target = b.SceneObject };
        // Through the interface system by name when the name leads to this button; else a press and release on it.
        if (Runtime.UI.FindActive(b.SceneObject.Name) == b.SceneObject) Runtime.UI.Tap(b.SceneObject.Name);
        else
        {
            b.OnPointerDown(ev);
            b.OnPointerUp(ev);
            b.OnPointerClick(ev);
        }
    }
}

/// <summary>What a piece on the lane does to a runner that touches it, as the autoplayer reads it.</summary>
public enum LaneKind
{
    /// <summary>An arithmetic door: <see cref="LaneItem.Op"/> and <see cref="LaneItem.N"/>.</summary>
    Door,
    /// <summary>An element door: the runner takes <see cref="LaneItem.Element"/>.</summary>
    ElementDoor,
    /// <summary>An element sphere: +N on a match, −N otherwise (above 1 strength).</summary>
    Sphere,
    /// <summary>Strength gained at once (a weapon pickup).</summary>
    Gain,
    /// <summary>Something nice that is not strength: coins, keys, rewards (<see cref="LaneItem.Bonus"/>).</summary>
    Bonus,
    /// <summary>Costs N strength.</summary>
    Hazard,
    /// <summary>A block of N enemies across the lane; each costs 1 (2 when standing), or joins when of the runner's element.</summary>
    Block,
    /// <summary>A big enemy of N strength fought blow by blow.</summary>
    Big,
    /// <summary>An elite boss of N strength: at least as strong, the runner takes its N; weaker, the level is lost.</summary>
    Elite,
}

public struct LaneItem
{
    public LaneKind Kind;
    /// <summary>Along the lane (world z) and across it (world x): the volume the runner must touch.</summary>
    public float Z, X0, X1;
    /// <summary>Where the piece begins and ends along the lane (its near and far sides); 0 when not known.</summary>
    public float ZStart, ZEnd;

    /// <summary>The near side along the lane (<see cref="Z"/> when not known).</summary>
    public readonly float Starts => ZStart != 0 || ZEnd != 0 ? MathF.Min(ZStart, Z) : Z;
    /// <summary>The far side along the lane (<see cref="Z"/> when not known).</summary>
    public readonly float Ends => ZStart != 0 || ZEnd != 0 ? MathF.Max(ZEnd, Z) : Z;
    public DoorOperation Op;
    public int N;
    /// <summary>Doors of one group side by side: only the first touched counts.</summary>
    public int Group;
    public DressElementEnum Element;
    /// <summary>Standing enemies cost twice.</summary>
    public bool Idle;
    public float Bonus;
    /// <summary>A hazard that an invincible runner smashes without harm.</summary>
    public bool Breakable;

    public override readonly string ToString() => $"{Kind} z={Z:0.#} x=[{X0:0.##},{X1:0.##}] n={N} {(Kind == LaneKind.Door ? Op.ToString() : Element.ToString())}";
}

/// <summary>
/// Looks at the lane: every piece under the level's root, with where it stands and what it does.
/// </summary>
public sealed class LaneReader
{
    public readonly List<LaneItem> Items = new();
    /// <summary>For each pendulum, which way a positive angle swings its weight along x (+1 or −1).</summary>
    public readonly Dictionary<Behaviour, float> SwingSides = new();

    /// <summary>Pieces behind the runner by more than this are left out.</summary>
    public const float Behind = 1.5f;

    public void Read(Runtime rt, Player p, float forwardSpeed)
    {
        Items.Clear();
        var level = MapManager.Instance?.LevelRoot;
        float pz = p.Transform.Position.Z;
        foreach (var b in rt.AllBehaviours())
        {
            if (b.IsDestroyed || b.SceneObject.IsDestroyed) continue;
            if (level != null && !Under(b.SceneObject, level)) continue;
            switch (b)
            {
                case ArithmeticDoor d when d.Enable && !p.DoorGroupIds.Contains(d.GorupID):
                    Add(LaneKind.Door, d, pz, n: d.Number, op: d.Type, group: d.GorupID);
                    break;
                case ElementDoor e when !p.DoorIds.Contains(e.DoorGorupID):
                    Add(LaneKind.ElementDoor, e, pz, element: e.DressElement, group: e.DoorGorupID);
                    break;
                case ElementSphere s:
                    Add(LaneKind.Sphere, s, pz, n: s.Hurt, element: s.DressElement);
                    break;
                case WeaponProps w when !w.isTrigger:
                    Add(LaneKind.Gain, w, pz, n: w.AddHp, bonus: 0.2f * w.AddGold);
                    break;
                case RoadReward r:
                    Add(LaneKind.Bonus, r, pz, bonus: 1f);
                    break;
                case PropBase c when c.PropType == "Diamond":
                    Add(LaneKind.Bonus, c, pz, bonus: 0.25f);
                    break;
                default:
                    HazardReading.Read(this, b, pz, p, forwardSpeed);
                    break;
            }
        }
        Items.Sort((a, c) => a.Z.CompareTo(c.Z));
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>Adds a piece with the extent of its colliders (the piece's own, else its children's).</summary>
    public void Add(LaneKind kind, Behaviour b, float playerZ, int n = 0, DoorOperation op = DoorOperation.Add, int group = 0,
        DressElementEnum element = DressElementEnum.Normal, bool idle = false, float bonus = 0f, bool breakable = false)
    {
        if (!Extent(b.SceneObject, out var min, out var max)) return;
        if (max.Z < playerZ - Behind) return;
        Items.Add(new LaneItem
        {
            Kind = kind, Z = (min.Z + max.Z) * 0.5f, ZStart = min.Z, ZEnd = max.Z, X0 = min.X, X1 = max.X, N = n, Op = op, Group = group,
            Element = element, Idle = idle, Bonus = bonus, Breakable = breakable,
        });
    }

    /// <summary>Adds a piece that stands across the whole lane at <paramref name="z"/>.</summary>
    public void AddAcross(LaneKind kind, float z, float playerZ, int n = 0, DressElementEnum element = DressElementEnum.Normal, bool idle = false)
    {
        if (z < playerZ - Behind) return;
        Items.Add(new LaneItem { Kind = kind, Z = z, ZStart = z, ZEnd = z, X0 = -MapManager.GroundWidth, X1 = MapManager.GroundWidth, N = n, Element = element, Idle = idle });
    }

    /// <summary>Adds a zone worked out by the reader (a sweep, a slice of a disc) at <paramref name="z"/>, spanning z0..z1.</summary>
    public void AddZone(LaneKind kind, float z, float z0, float z1, float x0, float x1, float playerZ, int n, int group = 0)
    {
        if (z1 < playerZ - Behind) return;
        Items.Add(new LaneItem { Kind = kind, Z = z, ZStart = z0, ZEnd = z1, X0 = x0, X1 = x1, N = n, Group = group });
    }

    /// <summary>The world box of an object's colliders (its own first, else those of its children).</summary>
    public static bool Extent(SceneObject o, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var c in o.GetComponents<Collider>()) { Grow(c, ref min, ref max); any = true; }
        if (!any)
            foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true)) { Grow(c, ref min, ref max); any = true; }
        if (!any)
        {
            var at = o.Transform.Position;
            min = at - new Vector3(0.5f); max = at + new Vector3(0.5f);
        }
        return true;
    }

    static void Grow(Collider c, ref Vector3 min, ref Vector3 max)
    {
        var (a, b) = c.Bounds;
        min = Vector3.Min(min, a);
        max = Vector3.Max(max, b);
    }
}

/// <summary>
/// The hazards and enemies of the lane, as the autoplayer reads them: where each can hurt and by how much.
/// Swinging and turning pieces count with their whole sweep; the pendulum is timed, its weight's place worked
/// out for the moment the runner gets there.
/// </summary>
public static class HazardReading
{
    /// <summary>Top of the runner at scale 1 (its body is 2 high).</summary>
    const float RunnerTop = 2f;

    /// <summary>Adds <paramref name="b"/> to the reading if it is a hazard or an enemy; other behaviours are ignored.</summary>
    public static void Read(LaneReader reader, Behaviour b, float playerZ, Player p, float forwardSpeed)
    {
        switch (b)
        {
            case Trap t when t.ColliderRef != null && !t.ColliderRef.IsDestroyed:
                reader.Add(LaneKind.Hazard, t, playerZ, n: Trap.Power);
                break;
            case HammerTrap h when h.HammerTrapRef != null:
                Hammer(reader, h, playerZ);
                break;
            case Mace m when m.RotatePart != null:
                Mace(reader, m, playerZ);
                break;
            case Pendulum pd when pd.Root != null:
                Pendulum(reader, pd, playerZ, p, forwardSpeed);
                break;
            case ObstacleCube c:
                reader.Add(LaneKind.Hazard, c, playerZ, n: c.ReduceCount, breakable: c.Broken != null);
                break;
            case pfWall w:
                reader.Add(LaneKind.Bonus, w, playerZ, bonus: 0.1f * w.addGold);
                break;
            case EnemyBlock e when e.PlayerRef == null:
                {
                    int n = e.CurrentEnemyCount > 0 ? e.CurrentEnemyCount : e.EnemyCount;
                    reader.AddAcross(LaneKind.Block, e.Transform.Position.Z, playerZ, n: n, element: e.ElementEnum, idle: e.enemyEnum == EnemyEnum.Idle);
                    break;
                }
            case Quorvel.Game.Finales.EliteBoss eb when !eb.IsFly && eb.player == null:
                reader.Add(LaneKind.Elite, eb, playerZ, n: eb.CurrentHP);
                break;
            case EnemyBig g when !g.OnFight && !g.PlayerRun && (g.CurrentHP > 0 || g.InitHp > 0) && (g.Model == null || g.Model.SceneObject.ActiveSelf):
                {
                    if (!LaneReader.Extent(g.SceneObject, out var min, out var max)) break;
                    reader.AddAcross(LaneKind.Big, (min.Z + max.Z) * 0.5f, playerZ, n: g.CurrentHP > 0 ? g.CurrentHP : g.InitHp + g.CurrentHP);
                    break;
                }
        }
    }

    /// <summary>A hammer sweeps from upright down to the lane's middle: all of that is dangerous.</summary>
    static void Hammer(LaneReader reader, HammerTrap h, float playerZ)
    {
        var head = h.HeadRef?.SceneObject ?? h.SceneObject;
        if (!LaneReader.Extent(head, out var hmin, out var hmax)) return;
        var pivot = h.HammerTrapRef!.Position;
        var centre = (hmin + hmax) * 0.5f;
        float half = MathF.Max(hmax.X - hmin.X, hmax.Y - hmin.Y) * 0.5f;
        float arm = new Vector2(centre.X - pivot.X, centre.Y - pivot.Y).Length();
        // Rotating about +z by the down angle: +90 lays the head to the left (−x), −90 to the right.
        float down = pivot.X - MathF.Sign(h.DownAngle) * arm;
        float x0 = MathF.Min(pivot.X, down) - half, x1 = MathF.Max(pivot.X, down) + half;
        reader.AddZone(LaneKind.Hazard, centre.Z, hmin.Z, hmax.Z, x0, x1, playerZ, HammerHead.Power);
    }

    /// <summary>A mace's arm turns round its post: a disc, read as a few slices along the lane.</summary>
    static void Mace(LaneReader reader, Mace m, float playerZ)
    {
        var pivot = m.RotatePart!.Position;
        float reach = 0;
        foreach (var c in m.RotatePart.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var (a, b) = c.Bounds;
            foreach (var x in new[] { a.X, b.X })
                foreach (var z in new[] { a.Z, b.Z })
                    reach = MathF.Max(reach, new Vector2(x - pivot.X, z - pivot.Z).Length());
        }
        if (reach <= 0) return;
        for (int i = -2; i <= 2; i++)
        {
            float dz = reach * i / 2.5f;
            float chord = MathF.Sqrt(MathF.Max(0, reach * reach - dz * dz));
            reader.AddZone(LaneKind.Hazard, pivot.Z + dz, pivot.Z + dz - 0.5f, pivot.Z + dz + 0.5f, pivot.X - chord, pivot.X + chord, playerZ, MacePole.Power, group: i + 3);
        }
    }

    /// <summary>
    /// A pendulum's weight, where it will be while the runner passes under the gantry: its swing is played
    /// forward from its angle and direction now to the moment the runner arrives.
    /// </summary>
    static void Pendulum(LaneReader reader, Pendulum pd, float playerZ, Player p, float forwardSpeed)
    {
        var pivotT = pd.Root!;
        Collider? weight = null;
        foreach (var c in pivotT.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) { weight = c; break; }
        if (weight == null) return;
        var pivot = pivotT.Position;
        var (wmin, wmax) = weight.Bounds;
        var wc = (wmin + wmax) * 0.5f;
        float radius = (wmax.X - wmin.X) * 0.5f;
        float arm = new Vector2(wc.X - pivot.X, wc.Y - pivot.Y).Length();
        float z = pivot.Z;
        if (z + radius < playerZ - LaneReader.Behind) return;
        float speed = MathF.Max(forwardSpeed, 1f);
        float top = RunnerTop * MathF.Max(p.Transform.LocalScale.Y, 0.5f) + p.Transform.Position.Y;
        float half = 0.55f * MathF.Max(p.Transform.LocalScale.X, 0.5f);
        // From the moment the runner's front reaches the weight to when its back has left it, with a margin.
        float t0 = (z - radius - half - playerZ) / speed - 0.15f, t1 = (z + radius + half - playerZ) / speed + 0.15f;
        if (t1 < 0) return;
        float angle = pd.SignedAngle, dir = pd.direction, rate = MathF.Abs(pd.RotationSpeed), max = MathF.Max(pd.MaxAngle, 1f);
        // Which way an angle swings the weight is read off the weight itself (remembered while it hangs straight down).
        float sin = MathF.Sin(angle * MathUtil.Deg2Rad);
        if (MathF.Abs(sin) > 0.15f) reader.SwingSides[pd] = MathF.Sign((wc.X - pivot.X) * sin);
        float side = reader.SwingSides.TryGetValue(pd, out var known) ? known : 1f;
        float x0 = float.MaxValue, x1 = float.MinValue;
        const int samples = 24;
        for (int i = 0; i <= samples; i++)
        {
            float t = MathF.Max(0, t0 + (t1 - t0) * i / samples);
            float a = SwingAt(angle, dir, rate, max, t) * MathUtil.Deg2Rad;
            float wy = pivot.Y - arm * MathF.Cos(a);
            if (wy - radius > top) continue;
            float wx = pivot.X + side * arm * MathF.Sin(a);
            x0 = MathF.Min(x0, wx - radius);
            x1 = MathF.Max(x1, wx + radius);
        }
        if (x0 > x1) return;
        reader.AddZone(LaneKind.Hazard, z, z - radius, z + radius, x0, x1, playerZ, pd.ReduceCount);
    }

    /// <summary>The swing's angle <paramref name="t"/> seconds on: it turns at <paramref name="rate"/> and turns back past ±max.</summary>
    public static float SwingAt(float angle, float dir, float rate, float max, float t)
    {
        // Unfold the back-and-forth into a triangle wave of period 4 max / rate.
        float span = 4 * max;
        float phase = dir >= 0 ? angle + max : 3 * max - angle; // 0..4max: rising from −max, then falling
        phase = ((phase + rate * t) % span + span) % span;
        return phase <= 2 * max ? phase - max : 3 * max - phase;
    }
}

/// <summary>
/// Picks the runner's line: the lane's width is cut into narrow strips and the pieces ahead, nearest first,
/// are played through on every strip the runner can reach in time, keeping for each strip and element the
/// best strength (every piece's effect grows with the strength it meets, so the best strength so far is the
/// best start for what follows). Coins and rewards break ties; a hit also costs a little extra, so the
/// autoplayer keeps clear of hazards when it costs nothing.
/// </summary>
public sealed class LanePlanner
{
    public const float Half = 3.75f;
    public const float Step = 0.25f;
    public static readonly int Strips = (int)MathF.Round(2 * Half / Step) + 1;
    const int Elements = 5;
    /// <summary>Pieces this far ahead are planned for.</summary>
    public float Horizon = 400f;
    /// <summary>Sideways units per forward unit that the plan allows (the finger steers faster).</summary>
    public float Reach = 0.45f;
    /// <summary>Cost of moving one strip sideways (prefers the quiet line).</summary>
    public float MovePenalty = 0.01f;

    float[] hp = Array.Empty<float>(), score = Array.Empty<float>(), nhp = Array.Empty<float>(), nscore = Array.Empty<float>();
    readonly List<int[]> back = new();
    readonly List<float> rowZ = new(), rowStart = new(), rowEnd = new();
    readonly List<(int start, int end)> rows = new();

    public static float XOf(int strip) => -Half + strip * Step;
    public static int StripOf(float x) => Math.Clamp((int)MathF.Round((x + Half) / Step), 0, Strips - 1);

    /// <summary>The x to steer for now.</summary>
    public float Plan(LaneReader reader, Player p, float forwardSpeed)
    {
        var t = p.Transform;
        var dress = PlayerParts.Dress(p);
        var power = PlayerParts.Power(p);
        float invincibleUntil = power != null && power.Invincible
            ? t.Position.Z + MathF.Max(0, power.InvincibleTime - power.OnInvincibleTime - 0.3f) * forwardSpeed
            : float.NegativeInfinity;
        return Plan(reader.Items, t.Position.X, t.Position.Z, p.CurrentPlayerHP, dress?.CurrElement ?? DressElementEnum.Normal,
            0.55f * MathF.Max(t.LocalScale.X, 0.5f), forwardSpeed, invincibleUntil);
    }

    /// <summary>The runner's forward speed, worked out from what it shows (no query of the runner's state is made).</summary>
    public static float ForwardSpeed(Player p)
    {
        float f = MathF.Max(p.AcceIncrement, 1f) * MathF.Max(p.SpeedIncrement, 0.1f) * MathF.Max(p.EnemyBlockSlowDown, 0.1f);
        if (PlayerParts.IsInvincible(p)) f *= 1.2f;
        return Player.DefaultMoveSpeed * f;
    }

    /// <summary>
    /// The x to steer for, given the pieces ahead (sorted by z), the runner's x, z, strength, element, its
    /// half width and its forward speed.
    /// </summary>
    public float Plan(List<LaneItem> items, float x, float z, int strength, DressElementEnum element, float halfWidth, float forwardSpeed,
        float invincibleUntil = float.NegativeInfinity)
    {
        int n = Strips;
        int size = n * Elements;
        if (hp.Length != size)
        {
            hp = new float[size]; score = new float[size]; nhp = new float[size]; nscore = new float[size];
        }
        Array.Fill(hp, float.NegativeInfinity);
        Array.Fill(score, float.NegativeInfinity);
        int start = StripOf(x);
        hp[start * Elements + (int)element] = strength;
        score[start * Elements + (int)element] = strength;

        // Rows: pieces within half a unit of each other along z are met together.
        rows.Clear(); rowZ.Clear(); rowStart.Clear(); rowEnd.Clear();
        int i = 0;
        while (i < items.Count)
        {
            if (items[i].Ends < z - halfWidth - 0.1f) { i++; continue; }
            if (items[i].Z > z + Horizon) break;
            int j = i + 1;
            while (j < items.Count && items[j].Z - items[i].Z < 0.5f) j++;
            rows.Add((i, j));
            rowZ.Add(items[i].Z);
            float startZ = items[i].Z, endZ = items[i].Z;
            for (int q = i; q < j; q++)
            {
                startZ = MathF.Min(startZ, items[q].Starts);
                endZ = MathF.Max(endZ, items[q].Ends);
            }
            rowStart.Add(startZ);
            rowEnd.Add(endZ);
            i = j;
        }
        while (back.Count < rows.Count) back.Add(new int[size]);
        if (bestAt.Length < rows.Count) bestAt = new int[rows.Count * 2];
        int lastAlive = -1;

        // Sideways reach per forward unit: slower forward running leaves more time to steer.
        float reachPerZ = Reach * Player.DefaultMoveSpeed / MathF.Max(forwardSpeed, Player.DefaultMoveSpeed * 0.5f);
        // Steering happens between rows: from leaving one (its far side passed) to touching the next.
        float free = z;
        for (int r = 0; r < rows.Count; r++)
        {
            float dz = MathF.Max(rowStart[r] - halfWidth - free - Lag, 0f);
            free = MathF.Max(free, rowEnd[r] + halfWidth);
            int k = Math.Min(n - 1, (int)MathF.Floor(dz * reachPerZ / Step));
            var bk = back[r];
            // Move: best reachable strip before the row.
            for (int s = 0; s < n; s++)
                for (int e = 0; e < Elements; e++)
                {
                    float best = float.NegativeInfinity, bestHp = float.NegativeInfinity;
                    int from = -1;
                    int lo = Math.Max(0, s - k), hi = Math.Min(n - 1, s + k);
                    for (int q = lo; q <= hi; q++)
                    {
                        float v = score[q * Elements + e];
                        if (float.IsNegativeInfinity(v)) continue;
                        v -= MovePenalty * Math.Abs(q - s);
                        if (v > best) { best = v; bestHp = hp[q * Elements + e]; from = q; }
                    }
                    nscore[s * Elements + e] = best;
                    nhp[s * Elements + e] = bestHp;
                    bk[s * Elements + e] = from * Elements + e;
                }
            // Meet the row's pieces on each strip.
            Array.Fill(hp, float.NegativeInfinity);
            Array.Fill(score, float.NegativeInfinity);
            var (rs, re) = rows[r];
            for (int s = 0; s < n; s++)
            {
                float sx = XOf(s);
                for (int e = 0; e < Elements; e++)
                {
                    float h0 = nhp[s * Elements + e];
                    if (float.IsNegativeInfinity(h0)) continue;
                    float sc0 = nscore[s * Elements + e] - h0; // bonus part
                    Meet(items, rs, re, sx, halfWidth, h0, (DressElementEnum)e, rowZ[r] < invincibleUntil, out float h1, out var e1, out float bonus);
                    if (h1 <= 0) continue;
                    int idx = s * Elements + (int)e1;
                    float sc = h1 + sc0 + bonus;
                    if (sc > score[idx])
                    {
                        score[idx] = sc;
                        hp[idx] = h1;
                        // Remember which move state led here (through the element change).
                        moveOf[idx] = s * Elements + e;
                    }
                }
            }
            // Fold the element change into the back pointer: row r maps an after-state to its before-move state.
            for (int q = 0; q < size; q++)
                after[q] = float.IsNegativeInfinity(score[q]) ? -1 : bk[moveOf[q]];
            Array.Copy(after, bk, size);
            int bestEnd = -1;
            float top = float.NegativeInfinity;
            for (int q = 0; q < size; q++) if (score[q] > top) { top = score[q]; bestEnd = q; }
            if (bestEnd < 0) break;
            bestAt[r] = bestEnd;
            lastAlive = r;
        }

        // The best end (or, when every line is lost, the line that lasts longest), then back to the first row's strip.
        int last = lastAlive;
        if (last < 0) { Line.Clear(); return Math.Clamp(x, -Half, Half); }
        int state = bestAt[last];
        // The line's strip at the first row the runner has not left behind yet: a row it is in is held until it is through.
        Line.Clear();
        for (int r = last; r >= 0; r--)
        {
            Line.Add((rowEnd[r] + halfWidth, XOf(state / Elements)));
            state = back[r][state];
            if (state < 0) break;
        }
        Line.Reverse();
        return AimAt(z);
    }

    /// <summary>The planned line: for each row ahead, nearest first, where the runner is through it and the x it passes at.</summary>
    public readonly List<(float through, float x)> Line = new();

    /// <summary>The x of the planned line for a runner at <paramref name="z"/>: that of the first row it is not through yet.</summary>
    public float AimAt(float z)
    {
        for (int i = 0; i < Line.Count; i++)
            if (Line[i].through > z) return Line[i].x;
        return Line.Count > 0 ? Line[^1].x : 0f;
    }

    int[] moveOf = new int[Strips * Elements], after = new int[Strips * Elements], bestAt = new int[64];

    /// <summary>
    /// Strength, element and bonus after meeting the pieces of one row on a strip at <paramref name="x"/>. The
    /// steering is not exact, so a piece counts as met for the worse within <see cref="Margin"/> of the runner's
    /// sides and for the better only well inside them: a hazard near the line is a hit, a coin near it is missed.
    /// Doors are one choice: a line that may touch more than one (or a door it might just miss) takes the worst of
    /// them and is marked down, so the runner goes clearly through one.
    /// </summary>
    static void Meet(List<LaneItem> items, int rs, int re, float x, float halfWidth, float hp, DressElementEnum el, bool invincible,
        out float outHp, out DressElementEnum outEl, out float bonus)
    {
        bonus = 0;
        outEl = el;
        float wide = halfWidth + Margin, narrow = MathF.Max(halfWidth - Margin, 0.1f);
        float doorHp = float.NaN;
        DressElementEnum doorEl = el;
        int doors = 0, sure = 0;
        for (int i = rs; i < re; i++)
        {
            var it = items[i];
            if (it.Kind is not (LaneKind.Door or LaneKind.ElementDoor) || !Touches(it, x, wide)) continue;
            doors++;
            if (Touches(it, x, narrow)) sure++;
            float h = hp;
            var e = el;
            if (it.Kind == LaneKind.Door) h = DoorResult(it.Op, it.N, hp);
            else e = it.Element;
            if (float.IsNaN(doorHp) || h < doorHp) { doorHp = h; doorEl = e; }
        }
        if (doors > 0)
        {
            if (doors > 1 || sure == 0)
            {
                // Not sure which door (or whether one) is met: the worst, and a line to avoid.
                if (sure == 0 && hp < doorHp) { doorHp = hp; doorEl = el; }
                bonus -= AmbiguityPenalty;
            }
            hp = doorHp;
            outEl = doorEl;
        }
        for (int i = rs; i < re; i++)
        {
            var it = items[i];
            bool maybe = Touches(it, x, wide);
            if (!maybe) continue;
            bool surely = Touches(it, x, narrow);
            switch (it.Kind)
            {
                case LaneKind.Sphere:
                    if (invincible || outEl == it.Element) { if (surely) { hp += it.N; bonus += 0.3f; } }
                    else if (hp > 1) hp -= it.N;
                    break;
                case LaneKind.Gain:
                    if (!surely) break;
                    hp += it.N;
                    bonus += it.Bonus;
                    break;
                case LaneKind.Bonus:
                    if (surely) bonus += it.Bonus;
                    break;
                case LaneKind.Hazard:
                    if (invincible && it.Breakable) break;
                    hp -= it.N;
                    bonus -= HitPenalty;
                    break;
                case LaneKind.Block:
                    if (outEl != DressElementEnum.Normal && outEl == it.Element) hp += it.N;
                    else hp -= it.N * (it.Idle ? 2 : 1);
                    break;
                case LaneKind.Elite:
                    if (invincible) break;
                    if (hp >= it.N) { if (surely) hp += it.N; }
                    else { hp -= 100000; bonus -= HitPenalty; }
                    break;
                case LaneKind.Big:
                    {
                        int blows = (int)MathF.Ceiling(it.N / 5f);
                        hp -= 5 * blows;
                        break;
                    }
            }
        }
        outHp = hp;
    }

    static bool Touches(in LaneItem it, float x, float half) => x + half >= it.X0 && x - half <= it.X1;

    /// <summary>Forward units the runner covers before a turn of the finger takes effect.</summary>
    const float Lag = 0.5f;
    /// <summary>How far off its line the runner may end up (world units).</summary>
    public const float Margin = 0.3f;
    /// <summary>Extra cost of a hit on top of the strength it takes (keeps the runner clear of near misses).</summary>
    const float HitPenalty = 3f;
    /// <summary>Cost of a line on which it is not sure which door of a choice is met.</summary>
    const float AmbiguityPenalty = 50f;

    public static float DoorResult(DoorOperation op, int n, float hp) => op switch
    {
        DoorOperation.Add => hp + n,
        DoorOperation.Subtract => hp - n,
        DoorOperation.Multiply => hp * n,
        _ => hp,
    };
}
