using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The bosses' figures: the runner's humanoid, bigger, in the enemy's colours, with a horned helmet, glowing
/// eyes, spiked shoulder pads and fists, and a weapon in the right hand, so a boss reads as a boss even when
/// small on the screen. One look per boss kind; every boss of a kind shares its materials.
/// </summary>
public static class FighterModels
{
    public sealed class Look
    {
        public Material Body = null!, Skin = null!, Legs = null!, Armour = null!, Trim = null!, Eyes = null!;
    }

    /// <summary>The boss at the end of the lane: crimson and iron.</summary>
    public static readonly Look Duelist = new()
    {
        Body = new(Color.Hex(0xC0262E), "boss-body"), Skin = new(Color.Hex(0x7FA05A), "boss-skin"), Legs = new(Color.Hex(0x3A1C22), "boss-legs"),
        Armour = new(Color.Hex(0x434A5C), "boss-armour"), Trim = new(Color.Hex(0xF2B632), "boss-trim") { Emission = Color.Hex(0x3A2600) },
        Eyes = new(Color.Hex(0xFFE14D), "boss-eyes") { Unlit = true, Emission = Color.Hex(0xFFB000) },
    };

    /// <summary>The giant of the stand-position duel: violet and bone.</summary>
    public static readonly Look Giant = new()
    {
        Body = new(Color.Hex(0x6D2FBF), "giant-body"), Skin = new(Color.Hex(0x9A86C9), "giant-skin"), Legs = new(Color.Hex(0x2A1A44), "giant-legs"),
        Armour = new(Color.Hex(0xE8DCC2), "giant-bone"), Trim = new(Color.Hex(0xFF5C8A), "giant-trim") { Emission = Color.Hex(0x40101C) },
        Eyes = new(Color.Hex(0x7CFFEA), "giant-eyes") { Unlit = true, Emission = Color.Hex(0x00E0C0) },
    };

    /// <summary>The brute on the lane: its body takes the level material of its strength.</summary>
    public static readonly Look Brute = new()
    {
        Body = new(Color.Hex(0xD7263D), "brute-body"), Skin = new(Color.Hex(0xC98A62), "brute-skin"), Legs = new(Color.Hex(0x2B2B36), "brute-legs"),
        Armour = new(Color.Hex(0x2B2F3A), "brute-armour"), Trim = new(Color.Hex(0xFF9F1C), "brute-trim") { Emission = Color.Hex(0x3A2000) },
        Eyes = new(Color.Hex(0xFF3B30), "brute-eyes") { Unlit = true, Emission = Color.Hex(0xFF2010) },
    };

    /// <summary>
    /// A boss figure named <paramref name="name"/> under <paramref name="parent"/>, with its animator on
    /// <paramref name="controller"/>. <paramref name="weapons"/> gets one object per <see cref="FightCharacterWeapon"/>
    /// (the fists have none), all hidden; the fighter shows the one it uses.
    /// </summary>
    public static HumanoidPoser Build(string name, Transform parent, Look look, AnimatorController controller, out SceneObject?[] weapons)
    {
        var poser = HumanoidModel.Build(name, parent, look.Body, look.Skin, look.Legs);
        HumanoidModel.Animate(poser, controller);
        var head = poser.Head!;
        ModelKit.Part("Helmet", head, MeshFactory.UnitSphere, look.Armour, new Vector3(0, 0.33f, -0.02f), new Vector3(0.58f, 0.36f, 0.58f));
        ModelKit.Part("HelmetBand", head, MeshFactory.UnitCylinder, look.Trim, new Vector3(0, 0.3f, -0.02f), new Vector3(0.6f, 0.07f, 0.6f));
        foreach (var side in new[] { -1f, 1f })
        {
            ModelKit.Part("Horn", head, MeshFactory.UnitCone, look.Trim, new Vector3(side * 0.27f, 0.5f, 0), new Vector3(0.13f, 0.38f, 0.13f), new Vector3(0, 0, -side * 35f));
            ModelKit.Part("Eye", head, MeshFactory.UnitCube, look.Eyes, new Vector3(side * 0.1f, 0.25f, 0.235f), new Vector3(0.12f, 0.05f, 0.04f));
            var shoulder = side < 0 ? poser.ArmL! : poser.ArmR!;
            ModelKit.Part("Pad", shoulder, MeshFactory.UnitSphere, look.Armour, new Vector3(side * 0.04f, 0.02f, 0), new Vector3(0.36f, 0.28f, 0.36f));
            ModelKit.Part("Spike", shoulder, MeshFactory.UnitCone, look.Trim, new Vector3(side * 0.1f, 0.16f, 0), new Vector3(0.1f, 0.26f, 0.1f), new Vector3(0, 0, -side * 30f));
            ModelKit.Part("Fist", shoulder, MeshFactory.UnitSphere, look.Armour, new Vector3(0, -0.66f, 0.02f), new Vector3(0.27f));
        }
        var torso = poser.Torso!;
        ModelKit.Part("Belt", torso, MeshFactory.UnitCylinder, look.Armour, new Vector3(0, 0.04f, 0), new Vector3(0.66f, 0.12f, 0.5f));
        ModelKit.Part("Buckle", torso, MeshFactory.RoundedCube, look.Trim, new Vector3(0, 0.04f, 0.25f), new Vector3(0.18f, 0.14f, 0.05f));
        ModelKit.Part("Chest", torso, MeshFactory.RoundedCube, look.Armour, new Vector3(0, 0.48f, 0.17f), new Vector3(0.5f, 0.32f, 0.16f));

        var hand = ModelKit.Node("Hand", poser.ArmR!, new Vector3(0, -0.62f, 0.06f));
        hand.Transform.LocalEulerAngles = new Vector3(70, 0, 0);
        weapons = new SceneObject?[4];
        weapons[(int)FightCharacterWeapon.Bang] = Weapon(DoorWeaponEnum.Hammer, hand.Transform, look);
        weapons[(int)FightCharacterWeapon.FuTou] = Weapon(DoorWeaponEnum.Axe, hand.Transform, look);
        weapons[(int)FightCharacterWeapon.Jian] = Weapon(DoorWeaponEnum.Sword, hand.Transform, look);
        return poser;
    }

    static SceneObject Weapon(DoorWeaponEnum kind, Transform hand, Look look)
    {
        var w = WeaponModels.Build(kind, hand, look.Armour);
        w.Transform.LocalScale = new Vector3(1.5f);
        w.SetActive(false);
        return w;
    }
}
