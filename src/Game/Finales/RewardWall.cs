using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// A numbered panel on a riser of the chaos fight's staircase. The first soldier of the player's side
/// that touches it lights it up, and the fight's multiplier rises to its number if that is higher.
/// Its volume is a box in the army field, just in front of the riser.
/// </summary>
public sealed class RewardWall : Behaviour, IArmyZone
{
    public int RewardLevel = 1;
    public bool IsTrigger;
    /// <summary>Half size of the touch volume and its centre offset, in the wall's own axes.</summary>
    public Vector3 HalfSize = new(5.5f, 0.77f, 0.3f);
    public Vector3 Centre;
    public MeshRenderer? Panel;
    public TextLabel? Label;
    public FightMain? Owner;

    float flash;
    Material? lit;
    Vector3 labelScale = Vector3.One;

    protected override void OnEnable() => ArmyField.Current.AddZone(this);
    protected override void OnDisable() => ArmyField.Existing?.RemoveZone(this);

    public bool Contains(Vector3 feet)
    {
        var p = feet + new Vector3(0, 0.6f, 0) - (Transform.Position + Centre);
        return MathF.Abs(p.X) <= HalfSize.X && MathF.Abs(p.Y) <= HalfSize.Y && MathF.Abs(p.Z) <= HalfSize.Z;
    }

    public void Touch(ArmyBody body)
    {
        if (body.Camp != 0 || body.Owner is not FightEnemy) return;
        if (!IsTrigger)
        {
            IsTrigger = true;
            flash = 0.5f;
            if (Panel?.Material is { } m)
            {
                lit = m.Clone();
                lit.Color = Color.Lerp(m.Color, Color.White, 0.25f);
                lit.Emission = m.Color.Scale(0.3f);
                Panel.Material = lit;
            }
            if (Label != null) labelScale = Label.Transform.LocalScale;
            SoundManager.instance?.PlayingSound("Coin", Transform.Position, 0.7f);
        }
        var main = Owner ?? FightMain.Inst;
        if (main != null && RewardLevel > main.RewardLevel) main.RewardLevel = RewardLevel;
    }

    protected override void Update()
    {
        if (flash <= 0 || Label == null) return;
        flash = MathF.Max(0, flash - Time.DeltaTime);
        float k = flash / 0.5f;
        Label.Transform.LocalScale = labelScale * (1f + 0.45f * MathF.Sin(k * MathF.PI));
    }

    /// <summary>The caption of a wall: "x3".</summary>
    public static string Caption(int level) => "x" + level.ToString(CultureInfo.InvariantCulture);
}
