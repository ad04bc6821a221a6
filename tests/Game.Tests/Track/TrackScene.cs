using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>
/// A fresh runtime for one track test: the game's layers and the runner's and track's templates, a sound
/// manager, a floor to run on, and the level's track record as it is sent.
/// </summary>
public sealed class TrackScene : IDisposable
{
    public readonly GameFixture F;
    public readonly List<string> Records = new();
    public Runtime Rt => F.Rt;

    public TrackScene(bool tables = false, string? abGroup = null, int seed = 1)
    {
        F = new GameFixture(seed);
        GameLayers.Define();
        if (tables) GameData.LoadTables(Rt.Content);
        if (abGroup != null) PlayerData.Instance.AddABkv("Build_AB", abGroup);
        PlayerTemplates.Register(Rt.Templates);
        TrackTemplates.Register(Rt.Templates);
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        EventManager.Instance.Register(MessageSystemEvents.Game.TriggerProp, m => Records.Add(m!.GetParam<string>()));
    }

    /// <summary>Sounds played so far, by name.</summary>
    public List<string> Sounds => F.Audio.Played.Select(p => p.name).ToList();

    /// <summary>Counts sends of an event from now on.</summary>
    public Func<int> Count(string eventName) => F.Count(eventName);

    /// <summary>The values sent with an event from now on.</summary>
    public List<object?> Values(string eventName)
    {
        var list = new List<object?>();
        EventManager.Instance.Register(eventName, m => list.Add(m?.param));
        return list;
    }

    /// <summary>A floor on the layer "Ground" from z −10 to 190 with its top at y 0.</summary>
    public SceneObject Floor()
    {
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground"), Tag = "Ground" };
        floor.AddComponent<BoxCollider>().Size = Vector3.One;
        floor.Transform.LocalScale = new Vector3(8, 2, 200);
        floor.Transform.Position = new Vector3(0, -1, 90);
        return floor;
    }

    /// <summary>The runner from its template at the origin, started (it has taken a frame) with the given strength.</summary>
    public Player Runner(int hp = 10, bool run = false)
    {
        var o = Rt.Templates.Instantiate(PlayerTemplates.PlayerPath)!;
        var p = o.GetComponent<Player>()!;
        Rt.RunFrames(1);
        SetHp(p, hp);
        p.OnFirstTouchDown();
        p.SetRunningForTest(run);
        return p;
    }

    public static void SetHp(Player p, int hp)
    {
        p.SetStrengthForTest(hp);
    }

    public SceneObject Place(string template, Vector3 at, Action<SceneObject>? setup = null)
    {
        var o = Rt.Templates.Instantiate(template) ?? throw new InvalidOperationException("no template " + template);
        o.Transform.Position = at;
        setup?.Invoke(o);
        return o;
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="frames"/>); true if it did.</summary>
    public bool RunUntil(Func<bool> condition, int frames = 300)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Rt.RunFrames(1);
        }
        return condition();
    }

    public void Dispose()
    {
        F.Dispose();
    }
}
