using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// The runner's power, weapon, dress, glow and vehicles: <see cref="AddTo"/> builds them on the runner's
/// object (the runner template calls it), and the operations below are the runner's side of them, for
/// <see cref="Player"/> and the track pieces to call; the rules that use them (elements, weapons, the growth
/// variant's looks) are the runner's own.
/// </summary>
public static class PlayerParts
{
    /// <summary>The remote test group that turns on the growth variant (weapon and body grow with strength).</summary>
    public const string GrowthGroup = "3";

    /// <summary>The growth variant is on: "Build_AB" is "3".</summary>
    public static bool GrowthVariant => PlayerData.Instance.GetABValue("Build_AB", "1") == GrowthGroup;

    /// <summary>Strength per stage of the growth variant (the tables' StageLv, 20).</summary>
    public static int StageLv => GameData.InstanceOrNull?.StageLv is int s && s > 0 ? s : 20;

    /// <summary>floor(hp ÷ StageLv).</summary>
    public static int StageOf(int hp) => (int)MathF.Floor(hp / (float)StageLv);

    // ---- building ----

    /// <summary>
    /// Adds <see cref="PlayerPower"/>, <see cref="PlayerWeapon"/>, <see cref="PlayerDress"/> and
    /// <see cref="PlayerGlowEffect"/> with their models to the runner, and the car, ball and tank (inactive)
    /// as the runner's vehicles. Call it while the runner's object is still inactive.
    /// </summary>
    public static void AddTo(SceneObject player)
    {
        var runner = player.GetComponent<Player>();
        var poser = player.GetComponentInChildren<HumanoidPoser>(includeInactive: true);
        var model = poser?.SceneObject.Transform ?? player.Transform;

        // power: the shield and the invincible auras
        var power = new PlayerPower { player = runner };
        power.Trigger = PlayerLooks.Shield(player.Transform);
        power.Effects = new SceneObject?[TrackLook.ElementColors.Length];
        for (int i = 0; i < power.Effects.Length; i++) power.Effects[i] = PlayerLooks.InvincibleAura(player.Transform, (DressElementEnum)i);
        player.Attach(power);

        // weapon: the four door weapons in the right hand
        var weapon = new PlayerWeapon();
        var hand = Find(model, "ShoulderR");
        var weaponRoot = ModelKit.Node("WeaponRoot", hand ?? model, hand != null ? new Vector3(0, -0.6f, 0.06f) : new Vector3(0.45f, 1.0f, 0.2f));
        weaponRoot.Transform.LocalEulerAngles = new Vector3(70, 0, 0);
        var growFx = PlayerLooks.WeaponEffect(weaponRoot.Transform, "WeaponGrowEffect");
        growFx.SetActive(false);
        var normal = TrackLook.PlayerElementMaterial(DressElementEnum.Normal) ?? TrackLook.Metal;
        var weapons = new SceneObject?[4];
        var effs = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var w = WeaponModels.Build((DoorWeaponEnum)i, weaponRoot.Transform, normal);
            w.SetActive(false);
            weapons[i] = w;
            var fx = PlayerLooks.WeaponEffect(w.Transform, "WeaponEff");
            fx.SetActive(false);
            effs[i] = fx;
        }
        weapon.Weapons = weapons;
        weapon.WeaponsRoots = new Transform?[] { weaponRoot.Transform };
        weapon.WeaponEffs = effs;
        player.Attach(weapon);

        // dress: every item on its part of the figure
        var dress = new PlayerDress();
        if (poser != null)
        {
            dress.PlayerRender = poser.BodyRenderers.Length > 0 ? poser.BodyRenderers[0] : null;
            dress.BodyRenderers = poser.BodyRenderers.Length > 1 ? poser.BodyRenderers[1..] : Array.Empty<MeshRenderer?>();
        }
        PlayerLooks.BuildDress(dress, model);
        dress.ElementDressEffects = new SceneObject?[TrackLook.ElementColors.Length];
        dress.ElementChangeEffects = new BurstEffect?[TrackLook.ElementColors.Length];
        for (int i = 0; i < TrackLook.ElementColors.Length; i++)
        {
            var e = (DressElementEnum)i;
            dress.ElementDressEffects[i] = e == DressElementEnum.Normal ? null : PlayerLooks.ElementAura(player.Transform, e);
            dress.ElementChangeEffects[i] = PlayerLooks.ElementChange(player.Transform, e);
        }
        player.Attach(dress);

        // glow when growing
        var glow = new PlayerGlowEffect
        {
            meshRenderer = dress.PlayerRender,
            ExtraRenderers = dress.BodyRenderers,
            glowParticle = PlayerLooks.GlowSparkles(player.Transform),
        };
        player.Attach(glow);

        // vehicles
        if (runner != null)
        {
            runner.PlayerCar ??= Vehicle(EnumTransform.Car, player.Transform, runner.TransformRenderers);
            runner.PlayerSphere ??= Vehicle(EnumTransform.Sphere, player.Transform, runner.TransformRenderers);
            runner.PlayerTanke ??= Vehicle(EnumTransform.Tanke, player.Transform, runner.TransformRenderers);
        }
    }

    static SceneObject Vehicle(EnumTransform kind, Transform parent, List<MeshRenderer> renderers)
    {
        var body = TrackLook.PlayerElementMaterial(DressElementEnum.Normal) ?? TrackLook.Metal;
        var v = VehicleModels.Build(kind, parent, body, renderers);
        v.SetActive(false);
        return v;
    }

    static Transform? Find(Transform root, string name) => root.Name == name ? root : root.FindDeep(name);

    // ---- the parts of a runner ----

    public static PlayerPower? Power(Player p) => p.GetComponent<PlayerPower>();
    public static PlayerDress? Dress(Player p) => p.GetComponent<PlayerDress>();
    public static PlayerWeapon? Weapon(Player p) => p.GetComponent<PlayerWeapon>();

    /// <summary>The runner is invincible (its power bar was full).</summary>
    public static bool IsInvincible(Player p) => Power(p)?.Invincible ?? false;

    /// <summary>The runner's element (the dress's), Normal without a dress.</summary>
    public static DressElementEnum CurrentElement(Player p) => Dress(p)?.CurrElement ?? DressElementEnum.Normal;

    /// <summary>Adds to the power bar unless invincible (a blow drains 10).</summary>
    public static void AddPower(Player p, int v) => Power(p)?.AddPower(v);
}
