using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>
/// The colours of the lane: element materials of both sides, the player's level-stage bodies, and the
/// skies (gradient, sun, ambient light and fog) by sky number. Shared instances: renderers point at them.
/// </summary>
public static class MapLooks
{
    /// <summary>Player side by element: blue, wind teal, thunder violet, fire orange, ice pale cyan.</summary>
    public static readonly Material[] PlayerElements =
    {
        new(Color.Hex(0x2F7BEA), "player-normal"),
        new(Color.Hex(0x19C3A6), "player-wind"),
        new(Color.Hex(0x8E4FE0), "player-thunder"),
        new(Color.Hex(0xFF8A1F), "player-fire"),
        new(Color.Hex(0x9FE8F7), "player-ice"),
    };

    /// <summary>Enemy side by element: red, with each element's hue pushed towards red and darker.</summary>
    public static readonly Material[] EnemyElements =
    {
        new(Color.Hex(0xE53935), "enemy-normal"),
        new(Color.Hex(0x0F8F7A), "enemy-wind"),
        new(Color.Hex(0x6A2C9E), "enemy-thunder"),
        new(Color.Hex(0xD9480F), "enemy-fire"),
        new(Color.Hex(0x4FA9D6), "enemy-ice"),
    };

    /// <summary>The player's body by level stage 0..9: lighter blue to deep blue, then gold at the top.</summary>
    public static readonly Material[] PlayerLevels = BuildLevels();

    static Material[] BuildLevels()
    {
        var list = new Material[10];
        var from = Color.Hex(0x6FB1FF);
        var to = Color.Hex(0x1238A8);
        for (int i = 0; i < 9; i++) list[i] = new Material(Color.Lerp(from, to, i / 8f), "player-level-" + i);
        list[9] = new Material(Color.Hex(0xFFC62E), "player-level-9") { Emission = Color.Hex(0x3A2A00) };
        return list;
    }

    public sealed record Sky(string Name, Color Top, Color Bottom, Color Fog, Color Sun, Color Ambient, Vector3 SunDirection, Color Cloud);

    /// <summary>Sky number n is entry n − 1.</summary>
    public static readonly Sky[] Skies =
    {
        new("Day", Color.Hex(0x3E8EF0), Color.Hex(0xBFE3FF), Color.Hex(0xC4E4FB), Color.Hex(0xFFF4E0), Color.Hex(0x8C97AC),
            Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), Color.Hex(0xFFFFFF)),
        new("Sunset", Color.Hex(0x5A5BC9), Color.Hex(0xFFB98A), Color.Hex(0xF7BFA0), Color.Hex(0xFFD2A6), Color.Hex(0x9A8A9C),
            Vector3.Normalize(new Vector3(0.6f, -0.7f, 0.6f)), Color.Hex(0xFFE1D0)),
        new("Tropic", Color.Hex(0x14A7D9), Color.Hex(0xAEF3EC), Color.Hex(0xB3EFE8), Color.Hex(0xFFF9E8), Color.Hex(0x83A8A6),
            Vector3.Normalize(new Vector3(-0.2f, -1f, 0.3f)), Color.Hex(0xF4FFFD)),
        new("Dusk", Color.Hex(0x3A3F8F), Color.Hex(0xC9A7E8), Color.Hex(0xC7ACE0), Color.Hex(0xF2EAFF), Color.Hex(0x8A879E),
            Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.4f)), Color.Hex(0xEDE1FF)),
        new("Morning", Color.Hex(0x62B6E8), Color.Hex(0xE6F7D4), Color.Hex(0xDDF2D2), Color.Hex(0xFFF8D6), Color.Hex(0x95A596),
            Vector3.Normalize(new Vector3(-0.7f, -0.8f, 0.4f)), Color.Hex(0xFFFFF4)),
    };

    /// <summary>The scene's light before a level sets its sky: sky 1, with the fog range of the lane.</summary>
    public static SceneLighting DefaultLighting()
    {
        var s = Skies[0];
        return new SceneLighting
        {
            SunDirection = s.SunDirection, SunColor = s.Sun, Ambient = s.Ambient,
            Fog = true, FogColor = s.Fog, FogStart = 45f, FogEnd = 150f,
            SkyTop = s.Top, SkyBottom = s.Bottom,
        };
    }
}

/// <summary>On a sky object: while it is the active sky, the scene's gradient, sun and ambient light are its own.</summary>
public sealed class SkyLook : Behaviour
{
    public Color Top, Bottom, Sun, Ambient;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    protected override void OnEnable()
    {
        var l = Runtime.Scene3D.Lighting;
        l.SkyTop = Top;
        l.SkyBottom = Bottom;
        l.SunColor = Sun;
        l.Ambient = Ambient;
        l.SunDirection = SunDirection;
    }
}
