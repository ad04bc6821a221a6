using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Quorvel.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>One send of an event to three handlers (each send builds one message with a boxed value).</summary>
[MemoryDiagnoser]
public class EventSendBench
{
    int calls;
    Runtime rt = null!;
    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(); // the bus belongs to the current run
        for (int i = 0; i < 3; i++) EventManager.Instance.Register("Game.UpdateLevelProgress", Handle);
        EventManager.Instance.Register("Game.UpdateLevelProgress", m => calls++);
        EventManager.Instance.Register("Game.UpdateLevelProgress", m => calls += 2);
    }
    void Handle(EventMessage? m) => calls += (int)m!.GetParam<float>();

    [Benchmark]
    public void SendToThreeHandlers() => EventManager.Instance.Notify("Game.UpdateLevelProgress", new EventMessage(1f));

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}

/// <summary>The frame loop's own cost with 10,000 behaviours that have nothing to do.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    Runtime rt = null!;
    sealed class Idle : Behaviour { }
    sealed class Empty : Behaviour { protected override void Update() { } }

    [Params(false, true)]
    public bool WithEmptyUpdate;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime();
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("b" + i);
            if (WithEmptyUpdate) o.AddComponent<Empty>(); else o.AddComponent<Idle>();
        }
        rt.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark]
    public void OneFrame() => rt.Tick(1f / 60f);
}

/// <summary>
/// Building a level template of many elements and running its first frame (every element's start, its
/// colliders entering the physics): the cost should grow in step with the element count.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    Runtime rt = null!;
    LevelTemplateLoader.LevelTemplate level = null!;

    [Params(1_000, 4_000, 10_000)]
    public int Elements;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(new RuntimeOptions { Settings = new MemorySettings() });
        GameLayers.Define();
        GameTemplates.RegisterAll(rt);
        var shipped = LevelTemplateLoader.Load(rt.Content, "Level1/40")!;
        float span = shipped.Elements.Max(e => e.Position.Z) + 10;
        level = new LevelTemplateLoader.LevelTemplate { Path = "Bench", File = "bench" };
        var pieces = shipped.Elements.Where(e => e.Template != "Floor").ToList();
        for (int i = 0; i < Elements; i++)
        {
            var p = pieces[i % pieces.Count];
            int round = i / pieces.Count;
            level.Elements.Add(new LevelTemplateLoader.Placed
            {
                Template = p.Template, Position = p.Position + new System.Numerics.Vector3(0, 0, round * span),
                Rotation = p.Rotation, Scale = p.Scale, Name = p.Name, Fields = p.Fields,
            });
        }
        level.Finale = new LevelTemplateLoader.Placed { Template = MapTemplates.End, Position = new System.Numerics.Vector3(0, 0, (Elements / pieces.Count + 1) * span) };
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark]
    public void BuildAndFirstFrame()
    {
        var root = LevelTemplateLoader.Build(rt, level);
        rt.Tick(1f / 60f);
        SceneObject.Destroy(root);
        rt.Tick(1f / 60f);
    }
}
