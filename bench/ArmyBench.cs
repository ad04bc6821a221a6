using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Quorvel.Bench;

/// <summary>
/// The densest fight of the game without a window: 121 soldiers against 121, laid out afresh for each
/// iteration and run for the first three seconds of their brawl (the charge, the clash, the bursts).
/// <see cref="BrawlFrame"/> is one whole frame (soldiers' targets and moves, the army field's contacts,
/// damage, the pose tables, the bursts); <see cref="FieldStep"/> is the contact step alone on a packed clash.
/// </summary>
[MemoryDiagnoser]
public class ArmyBrawlBench
{
    public const int Frames = 180;
    Runtime rt = null!;
    Enemys player = null!, enemy = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(new RuntimeOptions { Seed = 1, Settings = new MemorySettings() });
        GameLayers.Define();
        GameTemplates.RegisterAll(rt);
        player = ArmyTemplates.BuildArmy("Player", null, 0);
        enemy = ArmyTemplates.BuildArmy("Enemy", null, 1);
        enemy.Transform.Position = new Vector3(0, 0, 14);
        enemy.enemyEnum = EnemyEnum.Idle;
        player.TargetEnemy = enemy;
        enemy.TargetEnemy = player;
        rt.RunFrames(1);
    }

    [IterationSetup]
    public void LayOut()
    {
        rt.MakeCurrent();
        player.SetFight(false);
        enemy.SetFight(false);
        player.SetCount(121);
        enemy.SetCount(121);
        player.SetFight(true);
        enemy.SetFight(true);
        rt.RunFrames(1);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int BrawlFrame()
    {
        rt.RunFrames(Frames);
        return player.LivingCount + enemy.LivingCount;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long FieldStep()
    {
        // Both armies packed into one 6 x 6 square: every soldier touches a few, and all are kinematic, so the picture holds.
        var field = ArmyField.Of(rt);
        int i = 0;
        foreach (var s in player.ActiveEnumy.Concat(enemy.ActiveEnumy))
        {
            s.SetKinematic(true);
            s.Hp = int.MaxValue;
            s.SetPos(new Vector3(i % 16 * 0.42f - 3.2f, 0, i / 16 * 0.42f));
            i++;
        }
        for (int k = 0; k < Frames; k++) field.Step(1 / 60f);
        return field.Steps;
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
