using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// The weapon models in the runner's hand, indexed by <see cref="DoorWeaponEnum"/> (axe, hammer, knife,
/// sword). A weapon door shows one and colours its blade with the runner's element; in the growth
/// variant the first weapon is always shown and its root grows with the strength stage.
/// </summary>
public sealed class PlayerWeapon : Behaviour
{
    public SceneObject?[] Weapons = Array.Empty<SceneObject?>();
    /// <summary>Holders of the weapons; the first is the one scaled in the growth variant (its first child is the growth effect).</summary>
    public Transform?[] WeaponsRoots = Array.Empty<Transform?>();
    /// <summary>An effect per weapon, parallel to <see cref="Weapons"/> (shown in the boss fight).</summary>
    public SceneObject?[] WeaponEffs = Array.Empty<SceneObject?>();
    /// <summary>The weapon shown; −1 for none.</summary>
    public int WeaponIndex = -1;

    protected override void Awake()
    {
        foreach (var w in Weapons) w?.SetActive(false);
        foreach (var e in WeaponEffs) e?.SetActive(false);
        WeaponIndex = -1;
    }

    /// <summary>
    /// Normal game: weapon <paramref name="lv"/> shown (the others hidden) in the element's material; a value
    /// outside the list hides all and keeps <see cref="WeaponIndex"/>. Growth variant: <paramref name="lv"/> is
    /// the strength; the first weapon shows and its root scales with the stage.
    /// </summary>
    public void ChangeWeapon(int lv, DressElementEnum element)
    {
        if (PlayerParts.GrowthVariant)
        {
            if (Weapons.Length > 0) Weapons[0]?.SetActive(true);
            if (WeaponsRoots.Length > 0 && WeaponsRoots[0] != null)
                WeaponsRoots[0]!.LocalScale = new Vector3(GrowthScale(PlayerParts.StageOf(lv)));
            return;
        }
        for (int i = 0; i < Weapons.Length; i++) Weapons[i]?.SetActive(i == lv);
        if (lv < 0 || lv >= Weapons.Length) return;
        WeaponIndex = lv;
        var r = Weapons[lv]?.GetComponent<MeshRenderer>();
        var m = TrackLook.PlayerElementMaterial(element);
        if (r != null && m != null) r.Material = m;
    }

    /// <summary>The growth variant's weapon scale: 1.1 at stage 0 or below, then 1.2 at stage 1 up to 2.0 from stage 9.</summary>
    public static float GrowthScale(int stage) => stage <= 0 ? 1.1f : (Math.Min(stage, 9) + 1) / 10f + 1f;

    /// <summary>Shows or hides the weapon's effect (the boss fight's strikes).</summary>
    public void SetWeaponEffectVis(bool b)
    {
        if (PlayerParts.GrowthVariant)
        {
            var root = WeaponsRoots.Length > 0 ? WeaponsRoots[0] : null;
            if (root != null && root.ChildCount > 0) root.GetChild(0).SceneObject.SetActive(b);
            return;
        }
        if (WeaponIndex >= 0 && WeaponIndex < WeaponEffs.Length) WeaponEffs[WeaponIndex]?.SetActive(b);
    }
}
