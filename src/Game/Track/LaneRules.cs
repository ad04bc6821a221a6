namespace Quorvel.Game.Track;

/// <summary>
/// The lane's rules of strength, in one place: what a door, a sphere, a pickup, a hazard, an enemy of a block
/// and a big enemy do to the runner's strength. The lane's pieces apply these when the runner meets them, the
/// autoplayer's planner plays lines through them, and the level maker checks its levels with them, so all
/// three agree by construction.
/// </summary>
public static class LaneRules
{
    /// <summary>Strength a spinning saw cuts off.</summary>
    public const int SawCut = 5;
    /// <summary>Strength a hammer's head or a mace's arm knocks off.</summary>
    public const int SwingBlow = 4;
    /// <summary>Strength a pendulum's weight or a crate takes by default.</summary>
    public const int HeavyHit = 5;
    /// <summary>Strength each side loses per blow in a fight with a big enemy (by default).</summary>
    public const int BigEnemyBlow = 5;
    /// <summary>Strength an enemy of a block costs when it explodes against the runner: running at it, standing.</summary>
    public const int AttackEnemyCost = 1, IdleEnemyCost = 2;
    /// <summary>Strength an enemy of the runner's element brings when it joins.</summary>
    public const int JoinGain = 1;

    // ---- doors ----

    /// <summary>
    /// The change of strength a door makes at <paramref name="hp"/>: add n, multiply by n (a gain of hp × (n − 1)),
    /// subtract n, and a dividing door takes nothing. Whole numbers throughout: there is no rounding to do, and
    /// no floor either: a subtracting door may take the strength to 0 or below.
    /// </summary>
    public static int DoorChange(DoorOperation op, int n, int hp) => op switch
    {
        DoorOperation.Add => n,
        DoorOperation.Multiply => hp * (n - 1),
        DoorOperation.Subtract => -n,
        _ => 0,
    };

    /// <summary>The strength after a door.</summary>
    public static int DoorResult(DoorOperation op, int n, int hp) => hp + DoorChange(op, n, hp);

    /// <summary>The planner's reading of a door at a strength that may lie between whole numbers.</summary>
    public static float DoorResult(DoorOperation op, int n, float hp) => op switch
    {
        DoorOperation.Add => hp + n,
        DoorOperation.Multiply => hp * n,
        DoorOperation.Subtract => hp - n,
        _ => hp,
    };

    /// <summary>A door that adds (+, ×) is a good one (blue-green); one that takes or does nothing (−, ÷) a bad one (red).</summary>
    public static bool IsGoodDoor(DoorOperation op) => op is DoorOperation.Add or DoorOperation.Multiply;

    // ---- element spheres ----

    /// <summary>What an element sphere does: a gain (the runner's element, or any while invincible), a hurt, or nothing.</summary>
    public enum SphereEffect { Nothing, Gain, Hurt }

    /// <summary>
    /// A sphere of <paramref name="sphere"/>'s element met by a runner of <paramref name="runner"/>'s element: an
    /// invincible runner gains from every sphere, a matching one gains, another costs, unless the strength is down to 1.
    /// </summary>
    public static SphereEffect Sphere(DressElementEnum sphere, DressElementEnum runner, bool invincible, float hp)
    {
        if (invincible || sphere == runner) return SphereEffect.Gain;
        return hp > 1 ? SphereEffect.Hurt : SphereEffect.Nothing;
    }

    /// <summary>The strength after a sphere worth <paramref name="value"/>.</summary>
    public static float SphereResult(DressElementEnum sphere, DressElementEnum runner, bool invincible, float hp, int value) =>
        Sphere(sphere, runner, invincible, hp) switch
        {
            SphereEffect.Gain => hp + value,
            SphereEffect.Hurt => hp - value,
            _ => hp,
        };

    // ---- enemies ----

    /// <summary>An enemy of an element (not Normal) that is the runner's joins it instead of exploding.</summary>
    public static bool Joins(DressElementEnum enemy, DressElementEnum runner) => enemy != DressElementEnum.Normal && enemy == runner;

    /// <summary>The change of strength when one enemy of a block reaches the runner: +1 when it joins, else −1 (−2 standing).</summary>
    public static int EnemyContact(DressElementEnum enemy, DressElementEnum runner, bool idle) =>
        Joins(enemy, runner) ? JoinGain : -(idle ? IdleEnemyCost : AttackEnemyCost);

    /// <summary>The strength after a whole block of <paramref name="count"/> enemies of one element.</summary>
    public static float BlockResult(float hp, int count, DressElementEnum enemy, DressElementEnum runner, bool idle) =>
        hp + count * EnemyContact(enemy, runner, idle);

    /// <summary>Blows a fight with a big enemy of <paramref name="enemyHp"/> strength lasts when the runner holds out.</summary>
    public static int BigEnemyBlows(int enemyHp, int blow = BigEnemyBlow) => blow <= 0 ? 0 : Math.Max(0, (enemyHp + blow - 1) / blow);

    /// <summary>The runner's strength after fighting a big enemy (at 0 or below the fight, and the level, is lost).</summary>
    public static float BigEnemyResult(float hp, int enemyHp, int blow = BigEnemyBlow) => hp - blow * BigEnemyBlows(enemyHp, blow);

    /// <summary>Strength that stands for a level lost on the lane (an elite boss knocked the runner out).</summary>
    public const float KnockedOut = -100000f;

    /// <summary>The runner's strength after meeting an elite boss of <paramref name="bossHp"/>: equal or stronger absorbs it; weaker is knocked out.</summary>
    public static float EliteResult(float hp, int bossHp) => hp >= bossHp ? hp + bossHp : KnockedOut;

    /// <summary>A runner whose strength runs out loses the level, unless it has turned into a vehicle: that is a win.</summary>
    public static bool SpentRunnerWins(bool transformed) => transformed;
}
