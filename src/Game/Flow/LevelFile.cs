
namespace Quorvel.Game.Flow;

/// <summary>
/// A behaviour whose template settings can be wrong in a way a type cannot say (a boss with no hit points,
/// an arena without stand positions): the level file check asks it after the file's fields are set.
/// </summary>
public interface ISettingsCheck
{
    /// <summary>Null when the settings can play; else what is wrong, in a few words.</summary>
    string? CheckSettings();
}

/// <summary>
/// One level template file played as the current level (<c>--level-file</c>): the level designer's and the
/// tests' way in. <see cref="Check"/> builds every placed element once in a runtime of its own, so a file
/// that would not build as written is refused before the game starts; the game then builds it with
/// <see cref="Build"/> in place of the shipped level.
/// </summary>
public static class LevelFile
{
    /// <summary>The name the level's root gets (the shipped ones are named by their path, "Level1/12").</summary>
    public const string PathName = "LevelFile";

    /// <summary>
    /// Null when <paramref name="file"/> is a level template whose every element and finale names a known
    /// template and fits its fields; else the problem. Nothing is written: the check runs on a runtime with
    /// settings in memory, and the process-wide objects it touched are reset afterwards.
    /// </summary>
    public static string? Check(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot be read: " + e.Message; }
        LevelTemplateLoader.LevelTemplate level;
        try { level = LevelTemplateLoader.Parse(text, PathName, file); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            return "is not a level template: " + e.Message;
        }
        var outer = Runtime.Current;
        var rt = new Runtime(new RuntimeOptions { Settings = new MemorySettings() });
        try
        {
            GameLayers.Define();
            GameTemplates.RegisterAll(rt);
            int i = 0;
            foreach (var p in level.Elements)
            {
                i++;
                var problem = CheckPlaced(rt, p, $"element {i}");
                if (problem != null) return problem;
            }
            return (level.Finale == null ? null : CheckPlaced(rt, level.Finale, "the finale")) ?? LevelRules.FinaleProblem(level);
        }
        finally
        {
            rt.Dispose(); // the scratch run's data and bus go with it
            outer?.MakeCurrent();
        }
    }

    static string? CheckPlaced(Runtime rt, LevelTemplateLoader.Placed p, string what)
    {
        if (p.Template.Length == 0) return $"{what} names no template";
        if (!rt.Templates.Has(p.Template) || GameLevelScene.IsLevelTemplatePath(p.Template))
            return $"{what} names an unknown template '{p.Template}'";
        if (LevelRules.PlacementProblem(p.Position, p.Scale) is { } misplaced) return $"{what} '{p.Template}': {misplaced}";
        var obj = rt.Templates.Instantiate(p.Template)!;
        foreach (var (key, value) in p.Fields)
        {
            int dot = key.IndexOf('.');
            string? type = dot > 0 ? key[..dot] : null;
            string member = dot > 0 ? key[(dot + 1)..] : key;
            if (!ElementFields.TrySet(obj, type, member, value, out var error)) return $"{what} '{p.Template}': {error}";
        }
        foreach (var check in obj.GetComponentsInChildren<ISettingsCheck>(includeInactive: true))
        {
            var problem = check.CheckSettings();
            if (problem != null) return $"{what} '{p.Template}': {problem}";
        }
        return null;
    }

    /// <summary>Builds the level of the file under a root named <see cref="PathName"/>; null (logged) if it cannot be read.</summary>
    public static SceneObject? Build(Runtime rt, string file)
    {
        try { return LevelTemplateLoader.Build(rt, LevelTemplateLoader.Parse(File.ReadAllText(file), PathName, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            rt.Log.Error($"level file '{file}' cannot be read: {e.Message}");
            return null;
        }
    }
}
