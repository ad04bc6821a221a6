using System.Numerics;

namespace Quorvel.Tests.Hazards;

/// <summary>
/// A fresh runtime for one hazard or enemy test: the game's layers, the runner's and the hazards' templates,
/// a sound manager, a floor along the lane, the runner (started, at the origin) and the track record as sent.
/// </summary>
public sealed class HazardScene : IDisposable
{
    public readonly GameFixture F;
    public readonly List<string> Records = new();
    public Runtime Rt => F.Rt;
    public Player Player = null!;

    public HazardScene(int seed = 1)
    {
        F = new GameFixture(seed);
        GameLayers.Define();
        Rt.Input.ScreenWidth = 540;
        Rt.Input.ScreenHeight = 960;
        GameTemplates.RegisterAll(Rt);
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground"), Tag = "Ground" };
        floor.AddComponent<BoxCollider>();
        floor.Transform.LocalScale = new Vector3(8, 2, 300);
        floor.Transform.Position = new Vector3(0, -1, 140);
        EventManager.Instance.Register(MessageSystemEvents.Game.TriggerProp, m => Records.Add(m!.GetParam<string>()));
    }

    /// <summary>The runner from its template at the origin with the given strength; under control once <paramref name="start"/>.</summary>
    public Player Runner(int hp = 50, bool start = true, bool run = true, float x = 0)
    {
        var o = Rt.Templates.Instantiate(PlayerTemplates.PlayerPath)!;
        o.Transform.Position = new Vector3(x, 0, 0);
        Player = o.GetComponent<Player>()!;
        Rt.RunFrames(1);
        SetHp(hp);
        if (start)
        {
            Player.OnFirstTouchDown();
            Player.SetRunningForTest(run);
        }
        return Player;
    }

    public void SetHp(int hp)
    {
        Player.SetStrengthForTest(hp);
        Player.UpdateSize();
    }

    public int Hp => Player.CurrentPlayerHP;

    public SceneObject Place(string template, Vector3 at)
    {
        var o = Rt.Templates.Instantiate(template) ?? throw new InvalidOperationException("no template " + template);
        o.Transform.Position = at;
        return o;
    }

    public T Place<T>(string template, Vector3 at) where T : class =>
        Place(template, at).GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException(template + " has no " + typeof(T).Name);

    /// <summary>Sounds played so far, by name.</summary>
    public List<string> Sounds => F.Audio.Played.Select(p => p.name).ToList();

    /// <summary>The values sent with an event from now on.</summary>
    public List<object?> Values(string eventName)
    {
        var list = new List<object?>();
        EventManager.Instance.Register(eventName, m => list.Add(m?.param));
        return list;
    }

    public void Steps(int n) => Rt.RunFrames(n);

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

    /// <summary>Puts the runner somewhere at once (between frames).</summary>
    public void MoveRunner(Vector3 to) => Player.Transform.Position = to;

    public void Dispose()
    {
        F.Dispose();
    }
}
