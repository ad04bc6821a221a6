/*
 * Turns numbered JSON level files into scene object trees and sets their field values on
 * behaviours through reflection. A path goes through Load, which parses the file and applies the
 * level rules, then Build, which places the elements in file order under one root. Field values
 * stay JSON until ElementFields converts them to the type of the member they are set on. Register
 * only stores factories, so a file is read when its template is built. Malformed JSON or a bad
 * vector rejects the whole level, while an unknown template, a bad placement or a misfit field
 * costs only that element.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Quorvel.Game.Templates;

/// <summary>
/// Level templates from content: "Level1/12" is content/Level1/12.json, a list of placed element
/// templates with their settings, and the finale. Each file becomes an object template of that path:
///
/// { "elements": [ { "template": "Props", "position": [-2, 0, 30], "rotation": [0, 0, 0], "scale": [1, 1, 1],
///                   "fields": { "Type": "Add", "Number": 10, "Props.GorupID": 1 } }, ... ],
///   "finale": { "template": "End", "position": [0, 0, 180] } }
///
/// A field name alone is set on every behaviour of the element that has it; "Behaviour.Field" only on
/// behaviours of that class. An element whose template is unknown, or that has no such field, is
/// logged with its file and left out; the rest of the level is built.
/// </summary>
public static class LevelTemplateLoader
{
    /// <summary>
    /// One parsed entry, before anything is built. The initial values are what an entry gets when
    /// it leaves the key out, so no "scale" means (1, 1, 1).
    /// </summary>
    public sealed class Placed
    {
        public string Template = "";
        public Vector3 Position;
        public Vector3 Rotation;
        public Vector3 Scale = Vector3.One;
        public string? Name;
        /// <summary>
        /// Kept as a list, in file order, so a later key overrides an earlier one that reaches the
        /// same member: "Number": 1 followed by "Props.Number": 5 leaves 5 on Props behaviours and
        /// 1 on the others.
        /// </summary>
        public List<(string key, JsonElement value)> Fields = new();
    }

    public sealed class LevelTemplate
    {
        public string Path = "";
        /// <summary>
        /// Used to name the source in log messages; Parse puts the path here when it is given no
        /// file name.
        /// </summary>
        public string File = "";
        public List<Placed> Elements = new();
        public Placed? Finale;
    }

    /// <summary>Registers every level template under content/Level*/ (called with the other template registrations).</summary>
    public static void Register(TemplateRegistry registry)
    {
        var rt = Runtime.Current;
        // The factories need a runtime to build with, so without one nothing is registered here.
        // Instantiate can still register a content path on first use.
        if (rt == null) return;
        foreach (var path in FindAll(rt.Content)) RegisterPath(registry, rt, path);
    }

    static void RegisterPath(TemplateRegistry registry, Runtime rt, string path)
    {
        // The file is read when the factory runs, not now. A failed load becomes an empty object
        // named after the path, because the factory has to return an object; callers who must
        // notice the failure use Instantiate, which gives null.
        registry.Register(path, () => Build(rt, path) ?? new SceneObject(path));
    }

    /// <summary>Level template paths under content ("Level1/1", "Level1/2" ...), in folder then number order.</summary>
    public static List<string> FindAll(ContentStore content)
    {
        var list = new List<string>();
        if (!Directory.Exists(content.Root)) return list;
        // Directory order is not guaranteed, hence the sort. It compares text, so "Level10" comes
        // before "Level2"; only the files inside a folder are ordered as numbers.
        foreach (var dir in Directory.GetDirectories(content.Root, "Level*").OrderBy(d => d, StringComparer.Ordinal))
        {
            var folder = System.IO.Path.GetFileName(dir);
            // Collected as integers so that 10 sorts after 9. NumberStyles.None accepts digits
            // alone, so names such as "boss", "-1" or "1a" are passed over.
            var numbers = new List<int>();
            foreach (var f in Directory.GetFiles(dir, "*.json"))
                if (int.TryParse(System.IO.Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
            numbers.Sort();
            foreach (var n in numbers) list.Add(folder + "/" + n.ToString(CultureInfo.InvariantCulture));
        }
        return list;
    }

    /// <summary>How many levels a set has: templates numbered 1, 2, 3 ... without a gap.</summary>
    public static int CountLevels(ContentStore content, string levelSet)
    {
        // n is the count so far and n + 1 the number probed, so files 1, 2 and 4 give 2: the gap
        // at 3 ends the count.
        int n = 0;
        while (content.Exists(MapManager.LevelPath(levelSet, n + 1))) n++;
        return n;
    }

    /// <summary>
    /// A new copy of the level template at <paramref name="path"/>: from its content file (registered on first
    /// use), else from a template registered in code; null if there is none or its file cannot be read.
    /// </summary>
    public static SceneObject? Instantiate(Runtime rt, string path)
    {
        // A content file takes precedence over a template registered in code under the same path.
        if (rt.Content.Exists(path))
        {
            var template = Load(rt.Content, path);
            // A file that exists but fails to load does not fall back to a registered template.
            if (template == null) return null;
            // Registered only after a successful load, and only if the path is not taken yet. The
            // copy below is built from the template already parsed, so this call reads the file
            // once.
            if (!rt.Templates.Has(path)) RegisterPath(rt.Templates, rt, path);
            return Build(rt, template);
        }
        return rt.Templates.Has(path) ? rt.Templates.Instantiate(path) : null;
    }

    /// <summary>Reads a level template file; null (logged) if it is missing or is not a level template.</summary>
    public static LevelTemplate? Load(ContentStore content, string path)
    {
        var file = content.Locate(path);
        if (file == null) { GameLog.e($"level template '{path}': no file under {content.Root}"); return null; }
        LevelTemplate level;
        // Parse reports wrong shapes by throwing, and these exception types become a logged null.
        // Other exception types pass on to the caller.
        try { level = Parse(File.ReadAllText(file), path, file); }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            GameLog.e($"level template '{path}' ({file}) cannot be read: {e.Message}");
            return null;
        }
        // This rule looks at the level as a whole, so it runs after parsing and refuses the entire
        // file. Parse does not apply it, so a direct caller of Parse gets a level that has not
        // been checked.
        if (Quorvel.Game.Flow.LevelRules.FinaleProblem(level) is { } problem)
        {
            GameLog.e($"level template '{path}' ({file}) is refused: {problem}");
            return null;
        }
        return level;
    }

    /// <summary>
    /// Throws JsonException for malformed JSON and FormatException for a wrong structure; Load
    /// turns both into a log entry.
    /// </summary>
    public static LevelTemplate Parse(string text, string path, string file = "")
    {
        var level = new LevelTemplate { Path = path, File = file.Length > 0 ? file : path };
        // The document is disposed on return, so any JSON value that outlives this method must be
        // cloned, as ParsePlaced does with the fields.
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        JsonElement elements;
        // The root may be the bare element list itself. That form has no place for a finale, so
        // Finale stays null.
        if (root.ValueKind == JsonValueKind.Array) elements = root;
        else if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("elements", out var e) && e.ValueKind == JsonValueKind.Array) elements = e;
        else throw new FormatException("expected a list of elements or an object with \"elements\"");
        int i = 0;
        foreach (var item in elements.EnumerateArray())
        {
            // Counted from 1, as in Build, so parse errors and placement errors name the same
            // element by the same number.
            i++;
            level.Elements.Add(ParsePlaced(item, $"element {i}"));
        }
        // A finale that is absent or not an object leaves Finale null rather than throwing;
        // whether that is acceptable is left to the rule check in Load.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("finale", out var fin) && fin.ValueKind == JsonValueKind.Object)
            level.Finale = ParsePlaced(fin, "finale");
        return level;
    }

    /// <summary>
    /// The label in "what" only feeds error messages. A "template" or "name" of the wrong kind is
    /// ignored, but a bad vector or a "fields" that is not an object throws and so rejects the
    /// whole level.
    /// </summary>
    static Placed ParsePlaced(JsonElement item, string what)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} is not an object");
        var p = new Placed();
        p.Template = item.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) p.Name = n.GetString();
        // A missing third component becomes 0 for position and rotation but 1 for scale, so that
        // [2, 3] scales to (2, 3, 1) and does not flatten the element.
        if (item.TryGetProperty("position", out var pos)) p.Position = ReadVector(pos, what + " position", 0);
        if (item.TryGetProperty("rotation", out var rot)) p.Rotation = ReadVector(rot, what + " rotation", 0);
        if (item.TryGetProperty("scale", out var sc)) p.Scale = ReadVector(sc, what + " scale", 1);
        if (item.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new FormatException($"{what}: \"fields\" is not an object");
            // Clone detaches the value from the document, which is disposed before Build reads the
            // fields.
            foreach (var f in fields.EnumerateObject()) p.Fields.Add((f.Name, f.Value.Clone()));
        }
        return p;
    }

    static Vector3 ReadVector(JsonElement v, string what, float fill)
    {
        // A single number fills all three components, so "scale": 2 means (2, 2, 2).
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        if (!ElementFields.TryReadVector(v, out var r, fill)) throw new FormatException($"{what} is not a list of numbers");
        return r;
    }

    /// <summary>Builds the level of a template file: a root named after the path with every placed element under it.</summary>
    public static SceneObject? Build(Runtime rt, string path)
    {
        var template = Load(rt.Content, path);
        return template == null ? null : Build(rt, template);
    }

    /// <summary>
    /// Applies no level rules of its own; those belong to Load. The root is returned even when
    /// every element was skipped.
    /// </summary>
    public static SceneObject Build(Runtime rt, LevelTemplate level)
    {
        var root = new SceneObject(level.Path);
        int i = 0;
        foreach (var p in level.Elements)
        {
            i++;
            Place(rt, level, p, root, $"element {i}");
        }
        if (level.Finale != null)
        {
            // Null from Place means the finale was not built. The replacement keeps only its
            // position and drops its rotation, scale and fields, so a finale refused for a bad
            // field still leaves the level with an end, provided that template is registered.
            if (Place(rt, level, level.Finale, root, "finale") == null && rt.Templates.Has(MapTemplates.End))
            {
                GameLog.e($"level template '{level.Path}' ({level.File}): the finale could not be built; the standard end stands in");
                Place(rt, level, new Placed { Template = MapTemplates.End, Position = level.Finale.Position }, root, "finale");
            }
        }
        else Runtime.Current?.Log.Warn($"level template '{level.Path}' ({level.File}) has no finale");
        return root;
    }

    /// <summary>
    /// Returns the placed object, or null after logging the reason. Once the object exists, each
    /// failure path has to remove it again, or a half-configured element would stay in the level.
    /// </summary>
    static SceneObject? Place(Runtime rt, LevelTemplate level, Placed p, SceneObject root, string what)
    {
        string where = $"level template '{level.Path}' ({level.File}), {what} '{p.Template}'";
        if (p.Template.Length == 0 || !rt.Templates.Has(p.Template))
        {
            GameLog.e($"{where}: no element template of that name; element skipped");
            return null;
        }
        if (Quorvel.Game.Flow.LevelRules.PlacementProblem(p.Position, p.Scale) is { } misplaced)
        {
            GameLog.e($"{where}: {misplaced}; element skipped");
            return null;
        }
        var obj = rt.Templates.Instantiate(p.Template, root.Transform)!;
        if (p.Name != null) obj.Name = p.Name;
        // Position always replaces the one the template set. Rotation and scale are written only
        // when they differ from the defaults, so a template keeps its own: a "Floor" placed
        // without a scale keeps its ground width and height. An explicit [1, 1, 1] therefore
        // counts as no scale given.
        obj.Transform.LocalPosition = p.Position;
        if (p.Rotation != Vector3.Zero) obj.Transform.LocalEulerAngles = p.Rotation;
        if (p.Scale != Vector3.One) obj.Transform.LocalScale = p.Scale;
        foreach (var (key, value) in p.Fields)
        {
            // Split at the first dot: "Props.GorupID" gives type "Props" and member "GorupID".
            // Without a dot, type is null and every behaviour of the element is tried.
            int dot = key.IndexOf('.');
            string? type = dot > 0 ? key[..dot] : null;
            string member = dot > 0 ? key[(dot + 1)..] : key;
            if (!ElementFields.TrySet(obj, type, member, value, out var error))
            {
                GameLog.e($"{where}: {error}; element skipped");
                obj.SetActive(false);
                SceneObject.Destroy(obj);
                return null;
            }
        }
        // Runs after all fields are set, so each check sees the final values. Null from
        // CheckSettings means no objection; the first problem found drops the element.
        foreach (var check in obj.GetComponentsInChildren<Quorvel.Game.Flow.ISettingsCheck>(includeInactive: true))
        {
            if (check.CheckSettings() is not { } problem) continue;
            rt.Log.Warn($"{where}: {problem}; element skipped");
            obj.SetActive(false);
            SceneObject.Destroy(obj);
            return null;
        }
        return obj;
    }
}

/// <summary>Sets public fields and properties of the behaviours of a placed element by name.</summary>
public static class ElementFields
{
    /// <summary>
    /// Limits lookups to public instance members, inherited ones included; names are matched with
    /// their case.
    /// </summary>
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>Whether the element or one of its descendants carries a behaviour of that class name.</summary>
    public static bool Has(SceneObject obj, string typeName)
    {
        foreach (var b in obj.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (IsType(b.GetType(), typeName)) return true;
        return false;
    }

    /// <summary>The name level files know a behaviour class by.</summary>
    static string FileName(Type t) => t.GetCustomAttribute<FieldPrefixAttribute>()?.Prefix ?? t.Name;

    /// <summary>
    /// Walks up the base classes, so the name or prefix of a base class also selects behaviours
    /// derived from it. At each step either the class name or its prefix will do.
    /// </summary>
    static bool IsType(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (x.Name == name || x.GetCustomAttribute<FieldPrefixAttribute>()?.Prefix == name) return true;
        return false;
    }

    /// <summary>
    /// Sets <paramref name="member"/> on every behaviour of the element's tree that has it (only those of class
    /// <paramref name="typeName"/> when given). False, with the reason, when none has it or the value does not fit.
    /// </summary>
    public static bool TrySet(SceneObject obj, string? typeName, string member, object? value, out string error)
    {
        // The count decides success, since one name may reach several behaviours; typeSeen only
        // chooses between the messages "no such behaviour" and "no such field".
        int set = 0;
        bool typeSeen = false;
        foreach (var b in obj.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            var t = b.GetType();
            if (typeName != null && !IsType(t, typeName)) continue;
            typeSeen = true;
            var field = t.GetField(member, Public);
            var prop = field == null ? t.GetProperty(member, Public) : null;
            // A missing member, a property without a setter, an indexer and, on the next line, a
            // readonly or const field are all passed over, not treated as errors. The call fails
            // only if no behaviour takes the value.
            if (field == null && (prop == null || !prop.CanWrite || prop.GetIndexParameters().Length > 0)) continue;
            if (field != null && (field.IsInitOnly || field.IsLiteral)) continue;
            var target = field?.FieldType ?? prop!.PropertyType;
            // Converted anew for each behaviour because the member's type may differ between
            // classes. A misfit stops at once, and behaviours handled earlier keep the new value;
            // Place then destroys the element.
            if (!TryConvert(value, target, out var converted))
            {
                error = $"the value {Describe(value)} does not fit field '{member}' ({target.Name}) of {FileName(t)}";
                return false;
            }
            if (field != null) field.SetValue(b, converted); else prop!.SetValue(b, converted);
            set++;
        }
        if (set > 0) { error = ""; return true; }
        error = typeName != null && !typeSeen
            ? $"the element has no {typeName} behaviour (for field '{member}')"
            : $"the element has no field '{member}'" + (typeName != null ? $" on {typeName}" : "");
        return false;
    }

    /// <summary>
    /// Raw JSON text keeps the quotes, so a log reader can tell "10" from 10.
    /// </summary>
    static string Describe(object? v) => v is JsonElement j ? j.GetRawText() : v?.ToString() ?? "null";

    /// <summary>Converts a JSON value or a plain value to <paramref name="t"/>; false if it does not fit.</summary>
    public static bool TryConvert(object? value, Type t, out object? result)
    {
        result = null;
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            // Null fits a nullable target and leaves result null. Any other value is converted as
            // the underlying type, so int? follows the rules for int.
            if (value == null || value is JsonElement { ValueKind: JsonValueKind.Null }) return true;
            t = under;
        }
        if (value is JsonElement j) return TryConvertJson(j, t, out result);
        if (value == null) return !t.IsValueType;
        if (t.IsInstanceOfType(value)) { result = value; return true; }
        if (t.IsEnum) return TryEnum(value.ToString()!, t, out result);
        try
        {
            // Plain values convert more loosely than JSON ones: the double 2.6 becomes the int 3
            // here, while a JSON 2.6 is refused for an int.
            if (value is IConvertible && (t.IsPrimitive || t == typeof(string) || t == typeof(decimal)))
            {
                result = Convert.ChangeType(value, t, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        return false;
    }

    static bool TryEnum(string text, Type t, out object? result)
    {
        // Enum.TryParse accepts any number in range, even one no member has, so numeric text must
        // also be a defined value: "9" is refused if no member is 9. Text that is not a number
        // passes once parsed, which lets through combined names such as "A, B".
        if (Enum.TryParse(t, text, ignoreCase: true, out var e) && (Enum.IsDefined(t, e!) || !int.TryParse(text, out _))) { result = e; return true; }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined(t, Enum.ToObject(t, n)))
        {
            result = Enum.ToObject(t, n);
            return true;
        }
        result = null;
        return false;
    }

    /// <summary>
    /// Strict about the JSON kind: the string "10" does not fit an int, nor does 1 fit a bool.
    /// Calls itself through TryList for the items of a list.
    /// </summary>
    static bool TryConvertJson(JsonElement j, Type t, out object? result)
    {
        result = null;
        switch (j.ValueKind)
        {
            case JsonValueKind.Null:
                return !t.IsValueType;
            case JsonValueKind.True or JsonValueKind.False:
                if (t != typeof(bool)) return false;
                result = j.GetBoolean();
                return true;
            case JsonValueKind.String:
                {
                    var s = j.GetString()!;
                    if (t == typeof(string)) { result = s; return true; }
                    if (t.IsEnum) return TryEnum(s, t, out result);
                    // "#FFC93C" is read as the hexadecimal number 0xFFC93C and handed to
                    // Color.Hex; a string without the leading # does not fit a Color.
                    if (t == typeof(Color) && s.StartsWith('#') && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                    {
                        result = Color.Hex(rgb);
                        return true;
                    }
                    return false;
                }
            case JsonValueKind.Number:
                // The raw text goes through the enum rules, so 2 selects the member with value 2,
                // while 2.0 is refused.
                if (t.IsEnum) return TryEnum(j.GetRawText(), t, out result);
                // Only these four numeric types are accepted. Fractions and out-of-range numbers
                // do not fit int or long, and the finite test refuses a number such as 1e39 that
                // is too large for a float.
                if (t == typeof(int) && j.TryGetInt32(out var i)) { result = i; return true; }
                if (t == typeof(long) && j.TryGetInt64(out var l)) { result = l; return true; }
                if (t == typeof(float) && j.TryGetSingle(out var f) && float.IsFinite(f)) { result = f; return true; }
                if (t == typeof(double) && j.TryGetDouble(out var d)) { result = d; return true; }
                return false;
            case JsonValueKind.Array:
                if (t == typeof(Vector3) && TryReadVector(j, out var v3, 0)) { result = v3; return true; }
                // The length is tested here because TryReadVector also accepts three or four
                // components, which would otherwise be cut to two without notice.
                if (t == typeof(Vector2) && j.GetArrayLength() == 2 && TryReadVector(j, out var v2, 0)) { result = new Vector2(v2.X, v2.Y); return true; }
                if (t == typeof(Color) && j.GetArrayLength() is 3 or 4 && TryReadVector(j, out var c, 0))
                {
                    // TryReadVector stops after three components, so alpha is read separately; [1,
                    // 0.5, 0] gets alpha 1.
                    float a = j.GetArrayLength() == 4 ? j[3].GetSingle() : 1f;
                    result = new Color(c.X, c.Y, c.Z, a);
                    return true;
                }
                return TryList(j, t, out result);
        }
        return false;
    }

    static bool TryList(JsonElement j, Type t, out object? result)
    {
        result = null;
        // Only arrays and List<T> itself qualify. The element type drives the conversion of each
        // item, so nested lists work too.
        Type? element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element == null) return false;
        var items = new List<object?>();
        foreach (var item in j.EnumerateArray())
        {
            // All or nothing: one item that does not fit refuses the whole list. Items are
            // gathered first because an array needs its length when it is created.
            if (!TryConvertJson(item, element, out var v)) return false;
            items.Add(v);
        }
        if (t.IsArray)
        {
            var arr = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            result = arr;
        }
        else
        {
            // A new list takes the place of whatever the member held, so values from the file are
            // not appended to its defaults.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var v in items) list.Add(v);
            result = list;
        }
        return true;
    }

    /// <summary>Reads [x, y, z] (or [x, y]); missing components take <paramref name="fill"/>.</summary>
    public static bool TryReadVector(JsonElement j, out Vector3 v, float fill)
    {
        v = new Vector3(fill);
        // Four components are allowed so that colours can share this method; the fourth is ignored
        // here. A single number is not accepted, as ReadVector handles that form itself.
        if (j.ValueKind != JsonValueKind.Array || j.GetArrayLength() is < 2 or > 4) return false;
        // Prefilled so that [5, 6] with fill 1 gives (5, 6, 1).
        var c = new float[3] { fill, fill, fill };
        int k = 0;
        foreach (var item in j.EnumerateArray())
        {
            if (k >= 3) break;
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            c[k++] = f;
        }
        v = new Vector3(c[0], c[1], c[2]);
        return true;
    }
}

/// <summary>
/// A second name by which level files address a behaviour's fields ("Props.Number"), kept when the class
/// was renamed so that the files written for the old name still read.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FieldPrefixAttribute(string prefix) : Attribute
{
    /// <summary>
    /// Compared exactly, case included. The attribute is not inherited, so a derived class is
    /// reported under its own name, yet IsType still finds the prefix when it reaches the base
    /// class.
    /// </summary>
    public string Prefix { get; } = prefix;
}
