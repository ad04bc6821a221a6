using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>
/// A small lane built by code for one test: a fresh runtime, the game's layers, a floor on the layer
/// "Ground", a sound manager and the runner from its template (not yet started).
/// </summary>
public sealed class RunnerScene : IDisposable
{
    public readonly GameFixture F;
    public Runtime Rt => F.Rt;
    public readonly Player Player;
    public readonly SceneObject Floor;
    public readonly List<string> Sent = new();

    public RunnerScene(int seed = 1, int startSkillValue = -1, float floorLength = 400f)
    {
        F = new GameFixture(seed);
        GameLayers.Define();
        Rt.Input.ScreenWidth = 540;
        Rt.Input.ScreenHeight = 960;
        if (startSkillValue >= 0)
        {
            var gd = GameData.LoadTables(Rt.Content);
            gd.HpSkills = new List<Skilldata> { new() { id = 1, lv = 1, value = startSkillValue }, new() { id = 2, lv = 2, value = startSkillValue + 10 } };
        }
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        Floor = Ground("Floor", new Vector3(0, -1, floorLength / 2 - 10), new Vector3(8, 2, floorLength));
        PlayerTemplates.Register(Rt.Templates);
        Player = Rt.Templates.Instantiate(PlayerTemplates.PlayerPath)!.GetComponent<Player>()!;
    }

    /// <summary>A block of ground: a box on the layer "Ground" tagged "Ground".</summary>
    public SceneObject Ground(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Ground"), Tag = "Ground" };
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Records every send of the named events, with the value's text.</summary>
    public void Listen(params string[] names)
    {
        foreach (var n in names)
        {
            var name = n;
            EventManager.Instance.Register(name, m => Sent.Add(name + "=" + (m?.param?.ToString() ?? "")));
        }
    }

    public int Count(string name) => Sent.Count(s => s.StartsWith(name + "=", StringComparison.Ordinal));

    /// <summary>The first frame (starts run), then the first touch on the start image.</summary>
    public void Start()
    {
        Rt.RunFrames(1);
        Assert.True(Rt.UI.Tap("StartImg"));
        Assert.True(Player.AcceptInput);
    }

    public void Steps(int n) => Rt.RunFrames(n);

    public Vector3 Pos => Player.Transform.Position;

    public void Dispose()
    {
        F.Dispose();
    }
}
