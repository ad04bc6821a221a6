using System.Globalization;
using System.Text;

namespace Quorvel.Desktop.Levels;

/// <summary>One placed element of a level template: its template, where it stands and its settings.</summary>
public sealed class PlacedElement
{
    public string Template = "";
    public float X, Y, Z;
    public float[]? Rotation, Scale;
    /// <summary>Settings in the order they are written; values are ints, floats or texts.</summary>
    public readonly List<(string name, object value)> Fields = new();
}

/// <summary>
/// One level being laid out: the elements placed along the lane, beat by beat (a pair of doors, a row of coins,
/// a saw in the middle, a block of enemies ...), and beside them the same pieces as the lane's rules see them
/// (<see cref="LaneItem"/>), for the checks. The cursor <see cref="Z"/> moves on with every beat.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Half the width of a door.</summary>
    public const float DoorHalf = 1.8f;
    /// <summary>Z of the first beat.</summary>
    public const float Start = 14f;

    public readonly Random Rng;
    public float Z = Start;
    public readonly List<PlacedElement> Elements = new();
    public readonly List<LaneItem> Items = new();
    int group, elementGroup;

    public LevelLayout(Random rng) => Rng = rng;

    // ---- placing ----

    public PlacedElement Put(string template, float x, float z, params (string, object)[] fields)
    {
        var e = new PlacedElement { Template = template, X = Round(x), Z = Round(z) };
        foreach (var f in fields) e.Fields.Add(f);
        Elements.Add(e);
        return e;
    }

    static float Round(float v) => MathF.Round(v, 3);

    void Item(LaneKind kind, float z, float x0, float x1, int n = 0, DoorOperation op = DoorOperation.Add, int group = 0,
        DressElementEnum element = DressElementEnum.Normal, bool idle = false, float bonus = 0, bool timed = false) =>
        Items.Add(new LaneItem { Kind = kind, Z = z, X0 = x0, X1 = x1, N = n, Op = op, Group = group, Element = element, Idle = idle, Bonus = bonus, Timed = timed });

    public void Gap(float d) => Z += d;

    void Door(float x, DoorOperation op, int n, int g)
    {
        Put("Props", x, Z, ("Type", op.ToString()), ("Number", n), ("GorupID", g));
        Item(LaneKind.Door, Z, x - DoorHalf, x + DoorHalf, n, op, g);
    }

    /// <summary>Two doors side by side, one choice: a on the left, b on the right.</summary>
    public void Pair((DoorOperation op, int n) a, (DoorOperation op, int n) b, float spread = 2f, float after = 30)
    {
        group++;
        Door(-spread, a.op, a.n, group);
        Door(spread, b.op, b.n, group);
        Gap(after);
    }

    public void Single(float x, DoorOperation op, int n, float after = 24)
    {
        group++;
        Door(x, op, n, group);
        Gap(after);
    }

    public void Coins(float x, int n, float after = 0)
    {
        Put(n == 1 ? "Diamond" : "Diamond-" + n.ToString(CultureInfo.InvariantCulture), x, Z);
        float w = (n - 1) * 0.8f + 0.6f;
        Item(LaneKind.Bonus, Z, x - w, x + w, bonus: 0.25f * n);
        Gap(after);
    }

    public void CoinLine(float x, int n, float after = 0)
    {
        Put("DiamondLine-" + n.ToString(CultureInfo.InvariantCulture), x, Z);
        for (int i = 0; i < n; i++) Item(LaneKind.Bonus, Z + (i - (n - 1) / 2f) * 2, x - 0.6f, x + 0.6f, bonus: 0.25f);
        Gap(after);
    }

    public void Saw(float x, float after = 0, bool upright = false)
    {
        if (upright)
        {
            Put("TrapVertical", x, Z);
            Item(LaneKind.Hazard, Z, x - 0.15f, x + 0.15f, LaneRules.SawCut);
        }
        else
        {
            Put("Trap", x, Z);
            Item(LaneKind.Hazard, Z, x - 1.25f, x + 1.25f, LaneRules.SawCut);
        }
        Gap(after);
    }

    /// <summary>A hammer at the side of the lane that swings its head in to the middle.</summary>
    public void Hammer(float x, float after = 0)
    {
        Put("HammerTrap", x, Z);
        const float reach = 3.2f + 0.75f;
        var (lo, hi) = x > 0 ? (x - reach, x + 0.75f) : (x - 0.75f, x + reach);
        Item(LaneKind.Hazard, Z, lo, hi, LaneRules.SwingBlow, timed: true);
        Gap(after);
    }

    public void Mace(float x, float after = 0)
    {
        Put("Mace", x, Z);
        const float r = 4.15f;
        Item(LaneKind.Hazard, Z, x - r, x + r, LaneRules.SwingBlow, timed: true);
        Gap(after);
    }

    /// <summary>A pendulum over the middle: its weight sweeps the whole lane.</summary>
    public void Pendulum(float after = 0)
    {
        Put("Pendulum", 0, Z);
        Item(LaneKind.Hazard, Z, -5, 5, LaneRules.HeavyHit, timed: true);
        Gap(after);
    }

    public void Crate(float x, bool iron = false, float after = 0)
    {
        Put(iron ? "IronCube" : "Crate", x, Z);
        Item(LaneKind.Hazard, Z, x - 0.8f, x + 0.8f, LaneRules.HeavyHit);
        Gap(after);
    }

    public void Block(int n, DressElementEnum element = DressElementEnum.Normal, bool idle = false, float after = 34)
    {
        var e = Put(idle ? "IdleEnemyBlock" : "EnemyBlock", 0, Z, ("EnemyBlock.EnemyCount", n));
        if (element != DressElementEnum.Normal) e.Fields.Add(("EnemyBlock.ElementEnum", element.ToString()));
        Item(LaneKind.Block, Z, -4.2f, 4.2f, n, element: element, idle: idle);
        Gap(after);
    }

    public void Big(int hp, float after = 30)
    {
        Put("EnemyBig", 0, Z, ("EnemyBig.InitHp", hp));
        Item(LaneKind.Big, Z, -4.2f, 4.2f, hp);
        Gap(after);
    }

    /// <summary>An elite boss of <paramref name="hp"/> in the middle of the lane: as wide as it grows with its strength.</summary>
    public void Elite(int hp, float after = 26)
    {
        Put("EliteBoss", 0, Z, ("CurrentHP", hp));
        float half = (1.1f * Quorvel.Game.Finales.EliteBoss.SizeOf(hp) + 0.3f) / 2;
        Item(LaneKind.Elite, Z, -half, half, hp);
        Gap(after);
    }

    /// <summary>Two element doors side by side, one choice.</summary>
    public void ElementDoors(DressElementEnum left, DressElementEnum right, float spread = 2f, float after = 26)
    {
        elementGroup++;
        foreach (var (el, x) in new[] { (left, -spread), (right, spread) })
        {
            Put(el + "Door", x, Z, ("DoorGorupID", elementGroup));
            Item(LaneKind.ElementDoor, Z, x - DoorHalf, x + DoorHalf, element: el, group: elementGroup);
        }
        Gap(after);
    }

    public void Spheres(DressElementEnum element, float x, int count, int value, float step = 5, float after = 0)
    {
        for (int i = 0; i < count; i++)
        {
            Put(element + "Sphere", x, Z + i * step, ("Hurt", value));
            Item(LaneKind.Sphere, Z + i * step, x - 0.75f, x + 0.75f, value, element: element);
        }
        Gap(step * count + after);
    }

    public void Weapon(float x, int hp, float after = 0)
    {
        Put("WeaponProps", x, Z, ("AddHp", hp));
        Item(LaneKind.Gain, Z, x - 0.9f, x + 0.9f, hp);
        Gap(after);
    }

    public void WeaponDoor(float x, string weapon, float after = 0)
    {
        Put(weapon + "Door", x, Z);
        Gap(after);
    }

    public void Key(float x, float after = 0)
    {
        Put("ChestKey", x, Z);
        Item(LaneKind.Bonus, Z, x - 0.8f, x + 0.8f, bonus: 1f);
        Gap(after);
    }

    public void GoldWall(float x, float after = 0)
    {
        Put("pfWall", x, Z);
        Item(LaneKind.Bonus, Z, x - 1.5f, x + 1.5f, bonus: 2f);
        Gap(after);
    }

    /// <summary>The pieces as the rules see them, in lane order.</summary>
    public List<LaneItem> SortedItems()
    {
        var list = new List<LaneItem>(Items);
        // A stable sort: pieces at one z keep the order they were placed in.
        return list.Select((it, i) => (it, i)).OrderBy(p => p.it.Z).ThenBy(p => p.i).Select(p => p.it).ToList();
    }

    // ---- writing ----

    /// <summary>The lane's length: the last beat and 20 units more.</summary>
    public int Length => (int)MathF.Round(Z + 20, MidpointRounding.ToEven);

    /// <summary>The level template's text: the floor under the whole lane, every element, and the finale at its end.</summary>
    public string Write(Finale finale)
    {
        int length = Length;
        var sb = new StringBuilder();
        sb.Append("{ \"elements\": [\n");
        var all = new List<PlacedElement>
        {
            new() { Template = "Floor", Y = -1, Z = length / 2f, Scale = new float[] { 8, 2, length } },
        };
        all.AddRange(Elements);
        for (int i = 0; i < all.Count; i++)
        {
            sb.Append("  ");
            WriteElement(sb, all[i]);
            sb.Append(i + 1 < all.Count ? ",\n" : "\n");
        }
        sb.Append("],\n  \"finale\": ");
        var end = new PlacedElement { Template = finale.Template, Z = length };
        foreach (var f in finale.Fields) end.Fields.Add(f);
        WriteElement(sb, end);
        sb.Append(" }\n");
        return sb.ToString();
    }

    static void WriteElement(StringBuilder sb, PlacedElement e)
    {
        sb.Append("{\"template\": ").Append(Quote(e.Template));
        sb.Append(", \"position\": [").Append(Num(e.X)).Append(", ").Append(Num(e.Y)).Append(", ").Append(Num(e.Z)).Append(']');
        if (e.Rotation != null) sb.Append(", \"rotation\": [").Append(string.Join(", ", e.Rotation.Select(Num))).Append(']');
        if (e.Scale != null) sb.Append(", \"scale\": [").Append(string.Join(", ", e.Scale.Select(Num))).Append(']');
        if (e.Fields.Count > 0)
        {
            sb.Append(", \"fields\": {");
            for (int i = 0; i < e.Fields.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                var (name, value) = e.Fields[i];
                sb.Append(Quote(name)).Append(": ").Append(value switch
                {
                    string s => Quote(s),
                    bool b => b ? "true" : "false",
                    float f => Num(f),
                    double d => Num((float)d),
                    IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                    _ => Quote(value.ToString() ?? ""),
                });
            }
            sb.Append('}');
        }
        sb.Append('}');
    }

    static string Num(float v) => (v == 0 ? 0f : v).ToString("0.###", CultureInfo.InvariantCulture);

    static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
