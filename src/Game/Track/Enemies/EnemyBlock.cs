using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Track.Enemies;

/// <summary>What a track enemy does: stands until touched (Idle) or runs at the runner once its wall is met (Attack).</summary>
public enum EnemyEnum { Idle = 0, Attack = 1 }

/// <summary>How a block places its enemies: a number of them on random cells, or one on every marked cell.</summary>
public enum EnumProduct { Count = 0, Data = 1 }

/// <summary>
/// A block of small enemies on the lane, announced by a trigger wall in front of it. Its enemies stand
/// on the cells of an 11 × 11 grid (cell 5, 5 in the middle) beyond the wall; once the runner meets the
/// wall they run at it and are traded one for one against its strength. When the last one is gone the
/// runner speeds up again and the block goes.
/// </summary>
public sealed class EnemyBlock : Behaviour
{
    public const int CentreCell = 5;

    public EnumProduct enumProduct = EnumProduct.Count;
    /// <summary>Enemies wanted in Count mode (the number of "EnemyBlock-N" in the level data).</summary>
    public int EnemyCount = 10;
    /// <summary>The grid: rows of cells, true where a Data block puts an enemy.</summary>
    public ArrayLayout data = new();
    /// <summary>
    /// The grid as text, one string per row ("X" or "1" marks a cell, anything else leaves it empty); when
    /// set it replaces <see cref="data"/> as the block starts (level templates author grids this way).
    /// </summary>
    public string[]? Rows;
    /// <summary>Template path of one enemy.</summary>
    public string EnemyTemplate = HazardTemplates.EnemyPath;
    /// <summary>Shows the enemies left.</summary>
    public TextLabel? CounterLabel;
    public WeaponEnum weaponEnum = WeaponEnum.Normal;
    public EnemyEnum enemyEnum = EnemyEnum.Attack;
    public DressElementEnum ElementEnum = DressElementEnum.Normal;
    /// <summary>One colour per element for the backgrounds.</summary>
    public List<Color> BgColors = new();
    /// <summary>The label's backing and the formation's ground plate, tinted by element.</summary>
    public MeshRenderer? TxtBg, ObjBg;
    /// <summary>Spacing of grid cells.</summary>
    public float distance = 0.6f;
    /// <summary>How far beyond the block the grid starts: 6 for Attack, 0 for Idle (set on start).</summary>
    public float EnemyZdistance;
    /// <summary>The shape texture the level data named ("ShapeEnemyBlock-Heart"); it marks the ground plate only.</summary>
    public string ShapeTexture = "";

    /// <summary>Beyond this distance from the camera (along the lane) a waiting block's enemies take their far look.</summary>
    public float FarDistance = 42f;

    public List<int> ids = new();
    public List<int> indexs = new();
    public int CurrentEnemyCount;
    public HashSet<Enemy> CurrentEnemies = new();
    public Player? PlayerRef;

    bool setUp, far;

    protected override void Start()
    {
        SetUp();
        UpdateLook();
    }

    protected override void Update() => UpdateLook();

    /// <summary>A waiting block far down the lane shows its enemies in their far look; one test a frame for the whole block.</summary>
    void UpdateLook()
    {
        bool wantFar = false;
        if (PlayerRef == null)
        {
            var cam = Camera.Main;
            if (cam != null) wantFar = MathF.Abs(Transform.Position.Z + EnemyZdistance - cam.Transform.Position.Z) > FarDistance;
        }
        if (wantFar == far) return;
        far = wantFar;
        foreach (var e in CurrentEnemies) if (!e.IsDestroyed) e.SetFar(far);
    }

    /// <summary>Creates the enemies (once).</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        if (Rows != null) data = Parse(Rows);
        if (ElementEnum != DressElementEnum.Normal && (int)ElementEnum < BgColors.Count)
        {
            var c = BgColors[(int)ElementEnum];
            Tint(TxtBg, c);
            Tint(ObjBg, c);
        }
        if (ShapeTexture.Length > 0 && ObjBg?.Material != null)
        {
            ObjBg.Material = ObjBg.Material.Clone();
            ObjBg.Material.Texture = ShapeTexture;
        }

        // Every cell, true or not, numbered row by row from 1.
        var cells = new List<(int row, int col, bool on)>();
        ids.Clear();
        for (int r = 0; r < data.rows.Length; r++)
        {
            var row = data.rows[r]?.row;
            if (row == null) continue;
            for (int c = 0; c < row.Length; c++)
            {
                cells.Add((r, c, row[c]));
                ids.Add(cells.Count);
            }
        }
        indexs.Clear();
        var left = new List<int>(ids);
        int want = Math.Min(EnemyCount, left.Count);
        for (int k = 0; k < want; k++)
        {
            int j = Rand.Range(0, left.Count);
            indexs.Add(left[j]);
            left.RemoveAt(j);
        }
        EnemyZdistance = enemyEnum == EnemyEnum.Attack ? 6f : 0f;

        // Made from the last row (the one nearest the runner) back: the figures then draw front to back, and a
        // software renderer skips the pixels of those hidden behind the first rows.
        if (enumProduct == EnumProduct.Data)
        {
            for (int i = cells.Count - 1; i >= 0; i--)
                if (cells[i].on) CreateEnemy(cells[i].row, cells[i].col);
        }
        else
        {
            var chosen = new List<int>(indexs);
            chosen.Sort();
            for (int i = chosen.Count - 1; i >= 0; i--) CreateEnemy(cells[chosen[i] - 1].row, cells[chosen[i] - 1].col);
        }
        ShowCount();
        // A block without enemies has nothing to hold the runner up with: it goes before anyone meets its wall.
        if (CurrentEnemyCount <= 0) SceneObject.Destroy(SceneObject);
    }

    static void Tint(MeshRenderer? r, Color c)
    {
        if (r?.Material == null) return;
        r.Material = r.Material.Clone();
        r.Material.Color = new Color(c.R, c.G, c.B, r.Material.Color.A);
    }

    /// <summary>A grid from rows of text: "X" or "1" marks a cell.</summary>
    public static ArrayLayout Parse(IReadOnlyList<string> rows)
    {
        var a = new ArrayLayout { rows = new ArrayLayout.rowData[rows.Count] };
        for (int r = 0; r < rows.Count; r++)
        {
            var text = rows[r] ?? "";
            var row = new bool[text.Length];
            for (int c = 0; c < text.Length; c++) row[c] = text[c] is 'X' or 'x' or '1';
            a.rows[r] = new ArrayLayout.rowData { row = row };
        }
        return a;
    }

    /// <summary>Local position of the enemy on row r, column c.</summary>
    public Vector3 CellPosition(int r, int c) =>
        new(distance * (c - CentreCell), 0, EnemyZdistance + distance * (CentreCell - r));

    void CreateEnemy(int r, int c)
    {
        var obj = Runtime.Templates.Instantiate(EnemyTemplate, Transform) ?? HazardTemplates.BuildEnemy();
        if (obj.Transform.Parent != Transform) obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = CellPosition(r, c);
        obj.Name = "Enemy_" + r.ToString(CultureInfo.InvariantCulture) + "_" + c.ToString(CultureInfo.InvariantCulture);
        var enemy = obj.GetComponent<Enemy>();
        if (enemy == null)
        {
            Runtime.Log.Warn($"enemy template '{EnemyTemplate}' has no Enemy; cell left empty");
            SceneObject.Destroy(obj);
            return;
        }
        enemy.EnemyBlockRef = this;
        enemy.enemyEnum = enemyEnum;
        enemy.SetElement(ElementEnum);
        enemy.SetWeapon(weaponEnum);
        CurrentEnemies.Add(enemy);
        CurrentEnemyCount++;
    }

    void ShowCount()
    {
        if (CounterLabel != null) CounterLabel.Text = NumberText.Of(CurrentEnemyCount);
    }

    /// <summary>The runner met the wall: every enemy runs at it.</summary>
    public void OnMeetPlayer(Player player)
    {
        PlayerRef = player;
        foreach (var e in CurrentEnemies)
        {
            if (e.IsDestroyed || e.Dead) continue;
            e.PlayerRef = player;
            e.StartRun();
        }
        if (ElementEnum != DressElementEnum.Normal && player.EnemyHurtEffect != null)
        {
            var mat = Enemy.ElementMaterial(ElementEnum);
            if (mat != null) player.EnemyHurtEffect.Material = mat;
        }
    }

    /// <summary>An enemy is gone (−1): the label follows, and at exactly 0 the runner speeds up and the block goes.</summary>
    public void AddEnemyCount(int count)
    {
        CurrentEnemyCount += count;
        ShowCount();
        if (CurrentEnemyCount != 0) return;
        PlayerRef?.LeaveEnemyBlock();
        SceneObject.Destroy(SceneObject);
    }
}
