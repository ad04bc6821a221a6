using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// An army of small soldiers in a grid formation (both sides of a battle use it). In Count mode it holds
/// a given number of soldiers on the first cells of its layout; in Data mode one on every painted cell.
/// Cells are numbered from 1 in reading order, and cell (row 5, column 5) of the 11 × 11 grid stands on
/// the formation's origin. Soldiers that fall or are laid out again wait in <see cref="IdleEnemys"/> for reuse.
/// </summary>
public sealed class Enemys : Behaviour
{
    public const int MaxCells = 121;
    public const int CentreCell = 5;

    public WeaponEnum weaponEnum = WeaponEnum.Normal;
    public EnumProduct enumProduct = EnumProduct.Count;
    public int EnemyCount;
    /// <summary>Template path of one soldier.</summary>
    public string EnemyTemplate = ArmyTemplates.SoldierPath;
    /// <summary>Shows the living soldiers over the formation.</summary>
    public TextLabel? CounterLabel;
    public ArrayLayout data = new();
    /// <summary>The painted layout as text, one string per row ("X" or "1" marks a cell); when set it replaces <see cref="data"/> at the next layout.</summary>
    public string[]? Rows;
    /// <summary>The cell numbers filled in Count mode.</summary>
    public List<int> indexs = new();
    public EnemyEnum enemyEnum = EnemyEnum.Attack;
    /// <summary>The living soldiers, in creation order.</summary>
    public readonly List<FightEnemy> ActiveEnumy = new(MaxCells);
    public Enemys? TargetEnemy;
    /// <summary>The side: soldiers of one camp never hurt each other. The player's side is camp 0.</summary>
    public int camp;
    /// <summary>Where falling soldiers burst (made with the army when not set).</summary>
    public ArmyEffects? EnemyBombEffect;
    /// <summary>New soldiers start active.</summary>
    public bool IsShow = true;
    public bool OnFight;
    public int CurrentEnemyCount;
    public float distance = 0.6f;
    public float EnemyZdistance = 6f;
    public readonly Stack<FightEnemy> IdleEnemys = new();
    /// <summary>The soldiers' colour (the player's blue or the enemy's red by default, by camp); an element colour replaces it.</summary>
    public Color? BodyColor;
    /// <summary>Height of the counter over the formation.</summary>
    public float LabelHeight = 2.8f;
    /// <summary>Sound played (at most every few frames) when a soldier of this army falls.</summary>
    public string FallSound = "Pop";
    /// <summary>Whether the counter shows (a finale hides it once its army has done fighting).</summary>
    public bool ShowCounter = true;

    int shownCount = -1;
    float lastFallSound = -1;

    public int LivingCount => ActiveEnumy.Count;

    public Color SideColor => BodyColor ?? (camp == 0 ? MapLooks.PlayerElements[0].Color : MapLooks.EnemyElements[0].Color);

    protected override void Awake()
    {
        if (EnemyBombEffect == null)
        {
            var fx = new SceneObject("EnemyBombEffect", Transform);
            EnemyBombEffect = fx.AddComponent<ArmyEffects>();
        }
    }

    /// <summary>Count mode with the first <paramref name="count"/> cells of the layout.</summary>
    public void SetCount(int count)
    {
        EnemyCount = count;
        indexs.Clear();
        int cells = CellCount();
        for (int i = 1; i <= count && i <= cells; i++) indexs.Add(i);
        Init();
    }

    /// <summary>
    /// Count mode with <paramref name="count"/> (at most 121) cells from
    /// max(1, floor((121 − count) / 2)) on: on the 11 × 11 grid the soldiers stand about the middle.
    /// </summary>
    public void SetCountMiddle(int count)
    {
        count = Math.Clamp(count, 0, MaxCells);
        EnemyCount = count;
        indexs.Clear();
        int start = Math.Max(1, (int)MathF.Floor((MaxCells - count) * 0.5f));
        int cells = CellCount();
        for (int i = start; i < start + count && i <= cells; i++) indexs.Add(i);
        Init();
    }

    /// <summary>Cells of the layout (the lengths of all its rows).</summary>
    public int CellCount()
    {
        ApplyRows();
        int n = 0;
        foreach (var r in data.rows) n += r?.row?.Length ?? 0;
        return n;
    }

    void ApplyRows()
    {
        if (Rows == null) return;
        var layout = new ArrayLayout { rows = new ArrayLayout.rowData[Rows.Length] };
        for (int r = 0; r < Rows.Length; r++)
        {
            var text = Rows[r] ?? "";
            var row = new bool[text.Length];
            for (int k = 0; k < text.Length; k++) row[k] = text[k] is 'X' or 'x' or '1';
            layout.rows[r] = new ArrayLayout.rowData { row = row };
        }
        data = layout;
        Rows = null;
    }

    /// <summary>Lays the army out afresh by its mode.</summary>
    public void Init()
    {
        ApplyRows();
        for (int i = ActiveEnumy.Count - 1; i >= 0; i--) EnemyDie(ActiveEnumy[i]);
        CurrentEnemyCount = 0;
        EnemyZdistance = enemyEnum == EnemyEnum.Attack ? 6f : 0f;
        var origin = Transform.Position + new Vector3(0, 0, EnemyZdistance);
        int number = 0;
        var wanted = enumProduct == EnumProduct.Count ? new HashSet<int>(indexs) : null;
        for (int r = 0; r < data.rows.Length; r++)
        {
            var row = data.rows[r]?.row;
            if (row == null) continue;
            for (int k = 0; k < row.Length; k++)
            {
                number++;
                bool fill = wanted != null ? wanted.Contains(number) : row[k];
                if (!fill) continue;
                var s = NewEnemy();
                s.SetPos(origin + new Vector3(distance * (k - CentreCell), 0, distance * (CentreCell - r)));
                s.Transform.Rotation = camp == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                CurrentEnemyCount++;
            }
        }
        UpdateLabel(force: true);
    }

    /// <summary>A soldier for the army: a waiting one if there is one, else a new copy of the template.</summary>
    FightEnemy NewEnemy()
    {
        FightEnemy? s = null;
        while (IdleEnemys.Count > 0 && s == null)
        {
            var idle = IdleEnemys.Pop();
            if (!idle.IsDestroyed) s = idle;
        }
        if (s == null)
        {
            var o = Runtime.Templates.Instantiate(EnemyTemplate, Transform) ?? ArmyTemplates.BuildSoldier();
            if (o.Transform.Parent != Transform) o.Transform.SetParent(Transform, false);
            o.SetActive(false);
            s = o.GetComponent<FightEnemy>() ?? o.AddComponent<FightEnemy>();
        }
        else if (s.Transform.Parent != Transform) s.Transform.SetParent(Transform, true);
        s.Revive();
        s.SetWeapon(weaponEnum);
        s.SetColor(SideColor);
        s.EnemyBlockRef = this;
        s.camp = camp;
        if (s.Rigidbody != null) s.Rigidbody.Camp = camp;
        s.enemyEnum = enemyEnum;
        s.SceneObject.SetActive(IsShow);
        ActiveEnumy.Add(s);
        return s;
    }

    /// <summary>A soldier leaves the army: switched off and kept for reuse.</summary>
    public void EnemyDie(FightEnemy s)
    {
        s.SceneObject.SetActive(false);
        if (!ActiveEnumy.Remove(s)) return;
        IdleEnemys.Push(s);
    }

    /// <summary>The explosion effect where a soldier fell, with a pop now and then.</summary>
    public void PlayBombEffect(Vector3 position) => PlayBombEffect(position, position - Vector3.UnitZ, null);

    public void PlayBombEffect(Vector3 position, Vector3 from, FightEnemy? soldier)
    {
        var look = soldier?.Look ?? SoldierLook.Of(SideColor, weaponEnum);
        EnemyBombEffect?.Burst(position, from, look, soldier?.Transform.Rotation ?? Quaternion.Identity);
        float now = Time.GameTime;
        if (FallSound.Length > 0 && now - lastFallSound > 0.07f)
        {
            lastFallSound = now;
            SoundManager.instance?.PlayingSound(FallSound, position, 0.35f);
        }
    }

    /// <summary>Destroys every soldier, living and waiting.</summary>
    public void Clear()
    {
        foreach (var s in ActiveEnumy) if (!s.IsDestroyed) SceneObject.Destroy(s.SceneObject);
        foreach (var s in IdleEnemys) if (!s.IsDestroyed) SceneObject.Destroy(s.SceneObject);
        ActiveEnumy.Clear();
        IdleEnemys.Clear();
        CurrentEnemyCount = 0;
        UpdateLabel(force: true);
    }

    public void Dance()
    {
        for (int i = 0; i < ActiveEnumy.Count; i++) ActiveEnumy[i].Dance();
    }

    /// <summary>Starts or stops the fight of every soldier.</summary>
    public void SetFight(bool on) => OnFight = on;

    public void SetKinematic(bool kinematic)
    {
        for (int i = 0; i < ActiveEnumy.Count; i++) ActiveEnumy[i].SetKinematic(kinematic);
    }

    /// <summary>One living soldier at random (the runtime's seeded draw); null if none is left.</summary>
    public FightEnemy? RandomLiving()
    {
        int n = ActiveEnumy.Count;
        if (n == 0) return null;
        return ActiveEnumy[Rand.Range(0, n)];
    }

    /// <summary>Average position of the living soldiers (the army's position when none is left).</summary>
    public Vector3 Centre()
    {
        int n = ActiveEnumy.Count;
        if (n == 0) return Transform.Position;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++) sum += ActiveEnumy[i].Transform.Position;
        return sum / n;
    }

    protected override void LateUpdate() => UpdateLabel(force: false);

    void UpdateLabel(bool force)
    {
        if (CounterLabel == null) return;
        int n = ActiveEnumy.Count;
        bool show = ShowCounter && n > 0;
        if (CounterLabel.Enabled != show) CounterLabel.Enabled = show;
        if (n != shownCount || force)
        {
            shownCount = n;
            CounterLabel.Text = NumberText.Of(n);
        }
        var c = Centre();
        CounterLabel.Transform.Position = new Vector3(c.X, c.Y + LabelHeight, c.Z);
    }
}
