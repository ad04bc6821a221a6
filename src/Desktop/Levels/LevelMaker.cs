using System.Globalization;
using System.Text;

namespace Quorvel.Desktop.Levels;

/// <summary>
/// <c>--make-levels</c>: lays out the shipped level templates of the three level sets (content/Level1, Level2 and
/// Level3) and the sky of every level number (content/Data/SkyData.json). Each level is tried with a few seeds
/// until the lane's rules pass it: the autoplayer planner's best line ends with strength to spare, running
/// straight ahead loses past the first three levels, the run takes under a minute, and no choice of doors is a choice of equals. The same seeds
/// give the same files, byte for byte.
/// </summary>
public static class LevelMaker
{
    /// <summary>A level set: its name (the "Build_AB" value), its level count, its seed, which levels are mirrored, the growth variant.</summary>
    public sealed record LevelSet(string Name, int Count, int Seed, int MirrorEvery, bool Growth);

    public static readonly LevelSet[] Sets =
    {
        new("1", 40, 1, 0, false),
        new("2", 15, 2, 2, false),
        new("3", 15, 3, 3, true),
    };

    /// <summary>The longest a run may take, about (the shortest are the first levels' half a minute).</summary>
    public const float MaxSeconds = 57f;
    /// <summary>Seeds tried per level before the maker gives up on it.</summary>
    public const int Attempts = 60;
    /// <summary>Skies there are; one per level number, in turn, changing every three levels.</summary>
    public const int Skies = 5;

    public sealed class MadeLevel
    {
        public required string Set;
        public required int Number;
        public required LevelLayout Layout;
        public required LevelCheck Check;
        public required Finale Finale;
        public required bool Passed;
        public required string Text;
    }

    /// <summary>Lays out one level: the first seed whose layout passes the checks, else the one that came closest.</summary>
    public static MadeLevel Make(LevelSet set, int number)
    {
        MadeLevel? closest = null;
        float closestScore = float.NegativeInfinity;
        var finale = FinalePlan.For(set.Name, number);
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var rng = new Random(set.Seed * 1000 + number * 17 + attempt);
            bool mirror = set.MirrorEvery > 0 && number % set.MirrorEvery == 0;
            var layout = number <= 10
                ? LevelPatterns.Teach(number, rng, mirror, StraightBest)
                : LevelPatterns.Mixed(number, rng, mirror, set.Growth, StraightBest, FinalePlan.HasEliteBoss(set.Name, number));
            var check = LevelChecks.Check(layout.SortedItems(), layout.Length);
            bool passed = Passes(number, check);
            // Of layouts that fail, the one with the most to spare on the best line over running straight.
            float score = (passed ? 1e6f : 0) - Math.Max(0, check.Seconds - MaxSeconds) * 20 + check.Best - Math.Max(0, check.StraightBest) * 2 - check.SameDoors.Count * 10;
            if (closest == null || score > closestScore)
            {
                closestScore = score;
                closest = new MadeLevel { Set = set.Name, Number = number, Layout = layout, Check = check, Finale = finale, Passed = passed, Text = layout.Write(finale.Fit(check.Best)) };
            }
            if (passed) break;
        }
        return closest!;
    }

    /// <summary>The most strength a runner that runs straight ahead can have at the end of the level laid out so far.</summary>
    static int StraightBest(LevelLayout l) => (int)MathF.Ceiling(LevelChecks.Straight(l.SortedItems()).best);

    /// <summary>The best line keeps strength to spare; past level 3 running straight ahead loses; every choice of doors is a real one.</summary>
    public static bool Passes(int number, LevelCheck c) =>
        c.Seconds <= MaxSeconds && c.Survives && c.Best >= (number > 10 ? 12 : 6) && (number <= 3 || c.StraightBest <= 0) && c.SameDoors.Count == 0;

    /// <summary>Every level of every set.</summary>
    public static List<MadeLevel> MakeAll()
    {
        var all = new List<MadeLevel>();
        foreach (var set in Sets)
            for (int n = 1; n <= set.Count; n++) all.Add(Make(set, n));
        return all;
    }

    /// <summary>The sky list's text: one sky number per level number of the longest set.</summary>
    public static string SkyText()
    {
        int longest = Sets.Max(s => s.Count);
        var skies = Enumerable.Range(0, longest).Select(i => (i / 3 % Skies + 1).ToString(CultureInfo.InvariantCulture));
        return "[" + string.Join(", ", skies) + "]\n";
    }

    /// <summary>The files the maker writes, by path relative to the content folder, with their texts.</summary>
    public static SortedDictionary<string, string> Files(List<MadeLevel> levels)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var l in levels) files[Path.Combine("Level" + l.Set, l.Number.ToString(CultureInfo.InvariantCulture) + ".json")] = l.Text;
        files[Path.Combine("Data", "SkyData.json")] = SkyText();
        return files;
    }

    /// <summary>Writes the level sets and the skies under <paramref name="content"/>; a set's old level files go first.</summary>
    public static void Write(string content, SortedDictionary<string, string> files)
    {
        foreach (var set in Sets)
        {
            var dir = Path.Combine(content, "Level" + set.Name);
            Directory.CreateDirectory(dir);
            foreach (var f in Directory.GetFiles(dir, "*.json")) File.Delete(f);
        }
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        var utf8 = new UTF8Encoding(false);
        foreach (var (rel, text) in files) File.WriteAllText(Path.Combine(content, rel), text, utf8);
    }

    /// <summary>The files under <paramref name="content"/> that differ from what the maker writes, are missing, or are left over.</summary>
    public static List<string> Differences(string content, SortedDictionary<string, string> files)
    {
        var diff = new List<string>();
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(content, rel);
            if (!File.Exists(path)) diff.Add(rel + ": missing");
            else if (File.ReadAllText(path) != text) diff.Add(rel + ": differs");
        }
        foreach (var set in Sets)
        {
            var dir = Path.Combine(content, "Level" + set.Name);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*.json"))
            {
                var rel = Path.Combine("Level" + set.Name, Path.GetFileName(f));
                if (!files.ContainsKey(rel)) diff.Add(rel + ": not made by the level maker");
            }
        }
        return diff;
    }

    /// <summary>
    /// The command: lays out every level, prints a line per level, and writes the files under
    /// <paramref name="content"/>, or with <paramref name="check"/> only compares them with the files there.
    /// Exit status 0 when every level passed its checks (and, checking, every file is as made).
    /// </summary>
    public static int Run(string content, bool check, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var levels = MakeAll();
        int failed = 0;
        foreach (var l in levels)
        {
            var c = l.Check;
            output.WriteLine(string.Format(inv, "set {0} level {1,2}: length {2,4} (~{3,3:0} s), best {4,5:0}, straight {5,5:0}..{6,5:0}, finale {7}{8}",
                l.Set, l.Number, l.Layout.Length, c.Seconds, c.Best, c.StraightWorst, c.StraightBest, l.Finale,
                l.Passed ? "" : "   NOT PASSED" + (c.SameDoors.Count > 0 ? " (doors of equal worth at z " + string.Join(", ", c.SameDoors) + ")" : "")));
            if (!l.Passed) failed++;
        }
        var files = Files(levels);
        if (check)
        {
            var diff = Differences(content, files);
            foreach (var d in diff) output.WriteLine(d);
            output.WriteLine(diff.Count == 0 ? $"the {files.Count} files under {content} are as made" : $"{diff.Count} files under {content} are not as made");
            return failed == 0 && diff.Count == 0 ? 0 : 1;
        }
        Write(content, files);
        output.WriteLine($"wrote {files.Count} files under {content}");
        if (failed > 0) output.WriteLine($"{failed} levels did not pass their checks");
        return failed == 0 ? 0 : 1;
    }
}
