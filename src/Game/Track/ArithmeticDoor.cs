using System.Globalization;

namespace Quorvel.Game.Track;

/// <summary>
/// An arithmetic door: it adds to, multiplies, subtracts from or (with no effect) divides the runner's
/// strength. The runner's own trigger finds it by its tag "Props" and hands it to <see cref="TouchedBy"/>,
/// so of the doors that share a <see cref="GorupID"/> (a pair side by side) only the first touched counts.
/// Good doors (add, multiply) are blue-green with a rounded frame; bad ones (subtract, divide) red with a
/// jagged, striped frame; both show the sign and the number in big outlined figures.
/// </summary>
[FieldPrefix("Props")]
public sealed class ArithmeticDoor : Behaviour, Quorvel.Game.Flow.ISettingsCheck
{
    /// <summary>Doors with the same id form one choice.</summary>
    public int GorupID;
    public DoorOperation Type = DoorOperation.Add;
    /// <summary>The operand.</summary>
    public int Number = 1;
    public TextLabel? TextRef;
    /// <summary>The door's body and its two looks.</summary>
    public MeshRenderer? ModelRef;
    public Material? Good, Bad;
    /// <summary>Index 0: the good door's frame; 1: the bad door's frame.</summary>
    public SceneObject?[] Models = Array.Empty<SceneObject?>();
    /// <summary>Frame renderers and their two looks.</summary>
    public MeshRenderer?[] EdgeRefs = Array.Empty<MeshRenderer?>();
    public Material? EdgeGood, EdgeBad;
    /// <summary>False once used.</summary>
    public bool Enable = true;

    /// <summary>The big sign on the door's badge ("+", "X", "-", "÷"); its mesh follows the door's kind.</summary>
    public MeshRenderer? SignRef;
    public Color GoodText = TrackLook.TextGood, BadText = TrackLook.TextBad;
    public Color GoodOutline = TrackLook.TextOutline, BadOutline = TrackLook.TextOutlineBad;

    public const string AddSound = "Props_add";
    public const string ReduceSound = "Props_reduce";

    public bool IsGood => LaneRules.IsGoodDoor(Type);

    public string? CheckSettings() => Quorvel.Game.Flow.LevelRules.DoorProblem(Type, Number);

    protected override void Start() => ApplyLook();

    /// <summary>Shows the good or the bad look and writes the sign and number.</summary>
    public void ApplyLook()
    {
        bool good = IsGood;
        foreach (var m in Models) m?.SetActive(false);
        int show = good ? 0 : 1;
        if (show < Models.Length) Models[show]?.SetActive(true);
        if (ModelRef != null) ModelRef.Material = good ? Good : Bad;
        foreach (var e in EdgeRefs) if (e != null) e.Material = good ? EdgeGood : EdgeBad;
        if (TextRef != null)
        {
            TextRef.Text = Caption(Type, Number);
            TextRef.Color = good ? GoodText : BadText;
            TextRef.Outline = good ? GoodOutline : BadOutline;
        }
        if (SignRef != null) SignRef.Mesh = MeshFactory.Symbol(SignOf(Type));
    }

    public static char SignOf(DoorOperation type) => type switch
    {
        DoorOperation.Add => '+',
        DoorOperation.Subtract => '-',
        DoorOperation.Multiply => 'X',
        _ => '÷',
    };

    /// <summary>The door's text: "+", "-", "X" or "÷" followed by the number.</summary>
    public static string Caption(DoorOperation type, int number) =>
        SignOf(type) + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The runner's door rule (its trigger met this door): if the door's group is still unused the door is
    /// applied and the group remembered. True if the door was applied.
    /// </summary>
    public bool TouchedBy(Player player)
    {
        if (!player.UseDoorGroup(GorupID)) return false;
        ApplyDoor(player);
        return true;
    }

    /// <summary>Applies the door once: the gain or loss, its sound and track record; the door then goes.</summary>
    public void ApplyDoor(Player player)
    {
        if (!Enable) return;
        Enable = false;
        int n = Number;
        int hp = player.CurrentPlayerHP;
        int change = LaneRules.DoorChange(Type, n, hp);
        switch (Type)
        {
            case DoorOperation.Add:
            case DoorOperation.Multiply:
                // A door that gains nothing (+0, x1) changes nothing: no count-up, no burst of followers.
                if (change != 0) player.AddHpWithFollower(change);
                SoundManager.instance?.PlayingSound(AddSound, 1f);
                TrackRecord.Send(hp, TrackRecord.AddDoorKind, TrackRecord.DoorSuffix(Type, n)!);
                break;
            case DoorOperation.Subtract:
                player.Hurt(-change);
                SoundManager.instance?.PlayingSound(ReduceSound, 1f);
                TrackRecord.Send(player.CurrentPlayerHP, TrackRecord.SubtractDoorKind, TrackRecord.DoorSuffix(Type, n)!);
                break;
            default:
                // A divide door is shown and used up, and changes nothing.
                break;
        }
        var at = Transform.Position + new System.Numerics.Vector3(0, 1.6f, 0);
        TrackEffects.Play(IsGood ? TrackEffects.DoorGood : TrackEffects.DoorBad, at);
        SceneObject.Destroy(SceneObject);
    }
}
