using static Quorvel.Game.Track.LaneRules;

namespace Quorvel.Desktop.Levels;

/// <summary>
/// The patterns the shipped levels are laid out from: levels 1 to 10 of a set bring in one new piece each, met
/// several times with a choice of doors every beat; later levels mix the pieces with rising numbers.
/// </summary>
public static class LevelPatterns
{
    const DoorOperation Add = DoorOperation.Add, Sub = DoorOperation.Subtract, Mul = DoorOperation.Multiply, Div = DoorOperation.Divide;
    static readonly DressElementEnum[] Elements = { DressElementEnum.Wind, DressElementEnum.Thunder, DressElementEnum.Fire, DressElementEnum.Ice };

    /// <summary>The length a level of the first ten runs to at least (about half a minute of running).</summary>
    public const float TeachLength = 440f;

    static int Int(Random rng, int lo, int hi) => rng.Next(lo, hi + 1);
    static double Uniform(Random rng, double lo, double hi) => lo + rng.NextDouble() * (hi - lo);
    static T Choice<T>(Random rng, IReadOnlyList<T> list) => list[rng.Next(list.Count)];

    /// <summary>Levels 1 to 10 of a set: one new piece each.</summary>
    public static LevelLayout Teach(int number, Random rng, bool mirror, Func<LevelLayout, int>? straightBest = null)
    {
        var L = new LevelLayout(rng);
        float m = mirror ? -1 : 1;

        // Sets differ a little in their numbers.
        int V(int n) => rng.NextDouble() < 0.5 ? Math.Max(1, (int)Math.Round(n * Uniform(rng, 0.85, 1.2))) : n;
        void Pair((DoorOperation, int) a, (DoorOperation, int) b, float after = 30)
        {
            (DoorOperation, int) Vary((DoorOperation op, int n) d) => d.op is Add or Sub ? (d.op, V(d.n)) : d;
            a = Vary(a);
            b = Vary(b);
            if (rng.NextDouble() < 0.5) (a, b) = (b, a);
            L.Pair(a, b, after: after);
        }
        // The last block of a level stands in the way of a runner that did not steer: it is made big enough that
        // running straight ahead (with the better door every time and every swing missing) cannot get through.
        void ClosingBlock(int n, float after = 30)
        {
            if (straightBest != null) n = Math.Max(n, straightBest(L) + 4);
            L.Block(n, after: after);
        }

        switch (number)
        {
            case 1: // adding doors: the bigger number
                foreach (var (a, b) in new[] { ((Add, 2), (Add, 6)), ((Add, 8), (Add, 3)), ((Add, 4), (Add, 10)), ((Add, 12), (Add, 5)),
                    ((Add, 6), (Add, 15)), ((Add, 20), (Add, 8)), ((Add, 9), (Add, 25)), ((Add, 30), (Add, 12)), ((Add, 10), (Add, 35)) })
                {
                    L.Coins(0, 3, after: 16);
                    Pair(a, b);
                }
                break;
            case 2: // taking doors: red takes away
                foreach (var (a, b) in new[] { ((Add, 5), (Sub, 3)), ((Sub, 4), (Add, 8)), ((Add, 10), (Sub, 6)), ((Sub, 10), (Add, 12)),
                    ((Add, 15), (Sub, 12)), ((Sub, 20), (Add, 10)), ((Add, 20), (Sub, 15)), ((Sub, 25), (Add, 18)), ((Add, 22), (Sub, 30)) })
                {
                    L.CoinLine(m * 2, 4, after: 14);
                    Pair(a, b);
                }
                break;
            case 3: // multiplying doors: times beats plus once there is something to multiply
                foreach (var (a, b) in new[] { ((Add, 4), (Add, 2)), ((Mul, 2), (Add, 3)), ((Add, 5), (Mul, 2)), ((Add, 8), (Sub, 5)),
                    ((Mul, 2), (Add, 10)), ((Sub, 12), (Add, 6)), ((Add, 30), (Mul, 2)), ((Mul, 2), (Sub, 20)), ((Add, 20), (Add, 8)) })
                {
                    L.Coins(0, 2, after: 16);
                    Pair(a, b);
                }
                break;
            case 4: // coins and the dividing door (it looks bad and gives nothing); a taking door in the middle
                L.Pair((Add, 5), (Add, 10), after: 20);
                for (int i = 0; i < 7; i++)
                {
                    float side = i % 2 == 0 ? m : -m;
                    L.CoinLine(side * 2.5f, 6, after: 10);
                    Pair((Div, 2), (Add, 6 + 4 * i), after: 22);
                    L.Single(0, Sub, 8 + 4 * i, after: 24);
                }
                break;
            case 5: // spinning saws: one in the middle of every beat, another beside it
                Pair((Add, 10), (Add, 5), after: 28);
                for (int i = 0; i < 9; i++)
                {
                    float x = (i % 2 == 0 ? -2.5f : 2.5f) * m;
                    L.Saw(0);
                    L.Saw(x, after: 14);
                    L.Coins(-x, 2, after: 12);
                    if (i % 2 == 1)
                        Pair((Add, Int(rng, 3, 6)), i % 4 == 1 ? (Add, Int(rng, 7, 10)) : (Sub, 4), after: 22);
                }
                L.Saw(0, after: 20);
                break;
            case 6: // a block of enemies: each one costs one
                Pair((Add, 12), (Add, 6), after: 28);
                L.Coins(0, 3, after: 16);
                Pair((Sub, 5), (Add, 10), after: 28);
                L.Saw(0, after: 22);
                L.Block(10, after: 32);
                Pair((Mul, 2), (Add, 5), after: 28);
                L.CoinLine(2 * m, 4, after: 14);
                Pair((Add, 15), (Sub, 10), after: 28);
                L.Saw(0, after: 22);
                L.Block(20, after: 32);
                Pair((Add, 25), (Mul, 2), after: 28);
                L.Coins(0, 4, after: 14);
                Pair((Add, 10), (Sub, 15), after: 28);
                ClosingBlock(35);
                break;
            case 7: // elements: doors and spheres of a colour
                {
                    var (a, b) = !mirror ? (DressElementEnum.Wind, DressElementEnum.Fire) : (DressElementEnum.Ice, DressElementEnum.Thunder);
                    Pair((Add, 8), (Add, 4), after: 26);
                    for (int k = 0; k < 3; k++)
                    {
                        if (rng.NextDouble() < 0.5)
                        {
                            L.ElementDoors(a, b, after: 14);
                            L.Spheres(a, -2, 5, 3 + k);
                            L.Gap(-25);
                            L.Spheres(b, 2, 5, 3 + k, after: 20);
                        }
                        else
                        {
                            L.ElementDoors(b, a, after: 14);
                            L.Spheres(a, 2, 5, 3 + k);
                            L.Gap(-25);
                            L.Spheres(b, -2, 5, 3 + k, after: 20);
                        }
                        Pair((Add, 6 + 3 * k), (Sub, 4 + 2 * k), after: 28);
                    }
                    L.Block(25, element: a);
                    ClosingBlock(15);
                    break;
                }
            case 8: // hammers from the side
                Pair((Add, 12), (Add, 7), after: 28);
                for (int i = 0; i < 7; i++)
                {
                    float side = i % 2 == 0 ? 3f : -3f;
                    L.Hammer(side * m, after: 8);
                    // A saw in the middle behind each hammer: the safe side is the far one.
                    L.Saw(0, after: 12);
                    L.Coins(-side * m * 0.8f, 3, after: 14);
                    if (i % 2 == 1) Pair((Add, Int(rng, 8, 12)), (Sub, Int(rng, 3, 6)), after: 24);
                }
                ClosingBlock(25);
                break;
            case 9: // weapons: the doors hand one out, the pickups add strength
                Pair((Add, 10), (Add, 5), after: 26);
                L.WeaponDoor(-2 * m, "Sword");
                L.WeaponDoor(2 * m, "Axe", after: 26);
                for (int i = 0; i < 7; i++)
                {
                    float x = (i % 2 == 0 ? 2.2f : -2.2f) * m;
                    L.Weapon(x, 5);
                    L.Saw(-x, after: 16);
                    L.Saw(0, after: 14);
                    if (i % 3 == 2) Pair((Mul, 2), (Add, 10), after: 24);
                }
                ClosingBlock(40);
                break;
            default: // 10: a big enemy that stops the runner to fight
                Pair((Add, 15), (Add, 8), after: 26);
                L.Coins(0, 3, after: 14);
                Pair((Mul, 2), (Add, 6), after: 26);
                L.CoinLine(-2 * m, 5, after: 16);
                L.Saw(0, after: 22);
                Pair((Add, 20), (Sub, 10), after: 28);
                L.Big(20, after: 30);
                Pair((Add, 10), (Mul, 2), after: 26);
                L.CoinLine(2 * m, 5, after: 14);
                Pair((Sub, 15), (Add, 12), after: 26);
                L.Hammer(3 * m, after: 22);
                L.Saw(0, after: 22);
                L.Big(30, after: 28);
                Pair((Add, 10), (Add, 4), after: 20);
                ClosingBlock(10);
                break;
        }
        // Every level takes half a minute at least: coins to the end.
        for (int k = 0; L.Z < TeachLength; k++) L.Coins(k % 2 == 1 ? 2.4f : -2.4f, 3, after: 16);
        return L;
    }

    /// <summary>Levels from 11 on: the pieces mixed, more of them and bigger numbers as the levels go on.</summary>
    public static LevelLayout Mixed(int number, Random rng, bool mirror, bool growth, Func<LevelLayout, int>? straightBest = null, bool eliteBoss = false)
    {
        var L = new LevelLayout(rng);
        int d = number - 10;
        // Pieces available by level: the later ones unlock further on.
        var pool = new List<string> { "saw", "hammer", "crates", "spheres", "weapon", "vsaws", "coins", "pads" };
        if (number >= 12) pool.Add("mace");
        if (number >= 14) pool.Add("pendulum");
        if (number >= 20) pool.Add("iron");
        if (growth) pool.AddRange(new[] { "weapon", "spheres" });
        int beats = 8 + Math.Min(d / 6, 3) - (number % 5 == 0 ? 2 : 0);
        var blocksAt = new HashSet<int> { 2, beats / 2 + 1, beats - 1 };
        var levelEl = Elements[(number + (mirror ? 2 : 0)) % 4];
        var otherEl = Elements[(number + 1 + (mirror ? 2 : 0)) % 4];
        int gain = 6 + d; // the size of a good door's number, growing with the level
        L.Pair((Add, gain), (Add, Math.Max(2, gain / 3)), after: 26);
        int h = 1 + gain;
        for (int b = 0; b < beats; b++)
        {
            int side = rng.NextDouble() < 0.5 ? -1 : 1;
            // A choice of doors every beat: a good and a bad one, or two good ones of different worth.
            double kind = rng.NextDouble();
            (DoorOperation, int) a, c;
            if (h < 40 && kind < 0.4) { a = (Mul, 2); c = (Add, Math.Max(3, (int)(h * Uniform(rng, 0.3, 0.6)))); }
            else if (kind < 0.7) { a = (Add, gain + Int(rng, 0, 6)); c = (Sub, Math.Max(3, Math.Min(h / 2, gain / 2 + Int(rng, 0, 6)))); }
            else { a = (Add, gain + Int(rng, 2, 8)); c = (Add, Math.Max(2, gain / 3 + Int(rng, 0, 3))); }
            if (side < 0) (a, c) = (c, a);
            L.Pair(a, c, after: 22);
            h = Math.Max(DoorResult(a.Item1, a.Item2, h), DoorResult(c.Item1, c.Item2, h));
            // Then a piece from the pool; the middle of the lane is rarely safe.
            switch (Choice(rng, pool))
            {
                case "saw":
                    L.Saw(0, after: 10);
                    L.Saw(rng.NextDouble() < 0.5 ? -2.4f : 2.4f, after: 14);
                    break;
                case "vsaws":
                    L.Saw(0, upright: true, after: 6);
                    L.Saw(side * 2.5f, upright: true, after: 18);
                    break;
                case "hammer": L.Hammer(3f * side, after: 20); break;
                case "mace": L.Mace(3.3f * side, after: 22); break;
                case "pendulum": L.Pendulum(after: 22); break;
                case "crates":
                    L.Crate(0);
                    L.Crate(side * 2.6f, after: 18);
                    break;
                case "iron":
                    L.Crate(0, iron: true);
                    L.Crate(side * 2.6f, iron: true, after: 18);
                    break;
                case "spheres":
                    {
                        int v = 2 + d / 4;
                        if (side > 0) L.ElementDoors(levelEl, otherEl, after: 12);
                        else L.ElementDoors(otherEl, levelEl, after: 12);
                        L.Spheres(levelEl, -2 * side, 4, v);
                        L.Gap(-20);
                        L.Spheres(otherEl, 2 * side, 4, v, after: 16);
                        h += 4 * v;
                        break;
                    }
                case "weapon":
                    {
                        int v = 3 + d / 3;
                        L.Weapon(side * 2.2f, v);
                        L.Saw(0, after: 18);
                        h += v;
                        break;
                    }
                case "pads":
                    // Boost pads down the middle: faster running leaves less time to steer.
                    L.Put("SpeedGroup", 0, L.Z);
                    L.Gap(18);
                    L.Saw(side * 2.4f, after: 16);
                    break;
                default:
                    L.CoinLine(side * 2.4f, 6, after: 8);
                    L.Crate(0, after: 14);
                    break;
            }
            if (rng.NextDouble() < 0.3) L.Coins(-side * 2.4f, 3, after: 10);
            if (blocksAt.Contains(b))
            {
                int n = Math.Max(8, Math.Min(110, (int)(h * Uniform(rng, 0.5, 0.65))));
                if (number >= 16 && rng.NextDouble() < 0.35)
                {
                    n = Math.Max(4, n / 2);
                    L.Block(n, idle: true, after: 28);
                    h -= 2 * n;
                }
                else if (number >= 18 && rng.NextDouble() < 0.4)
                {
                    L.Block(n, element: levelEl, after: 28);
                    h -= n / 2;
                }
                else
                {
                    L.Block(n, after: 28);
                    h -= n;
                }
            }
            // An elite boss in the middle of the lane half-way: worth running through with the better doors behind,
            // else to be passed on a side.
            if (eliteBoss && b == beats / 2 - 1)
            {
                int e = Math.Max(6, (int)(h * Uniform(rng, 0.45, 0.6)));
                L.Elite(e, after: 26);
                h += e;
            }
            if (number >= 15 && b == beats - 2 && rng.NextDouble() < 0.5) L.Key(side * 2.2f, after: 6);
            if (number >= 13 && b == beats / 2 && rng.NextDouble() < 0.5) L.GoldWall(-side * 2.3f, after: 10);
        }
        // As in the first levels, the last block stops a runner that ran straight ahead.
        if (straightBest != null && straightBest(L) is int straight and > 0) L.Block(Math.Max(8, straight + 4), after: 28);
        if (number % 5 == 0) L.Big(Math.Min(30, Math.Max(10, (int)(h * 0.3) / 5 * 5)), after: 20);
        return L;
    }
}
