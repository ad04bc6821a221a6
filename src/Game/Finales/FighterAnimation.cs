using System.Globalization;

namespace Quorvel.Game.Finales;

/// <summary>
/// The duel states of a fighter's animation controller: the guard ("T_FinalFightIdle" with the weapon's idle
/// block in "I_FinalFightIdleIndex"), one state per blow ("T_FinalFight" with the blow in "I_FinalFightIndex":
/// 0..3 and 11, 12 with the fists, 100.., 200.., 300.. with club, axe and sword), the charged axe blow
/// ("T_HammerKOStart", "T_HammerKOEnd"), knockout ("T_KODeath"), dance ("T_Dance"), dodges ("T_DodgeLeft",
/// "T_DodgeRight"), the stun ("B_Stunned") and the big boss's strike ("T_Attack") with its three events.
/// Every blow raises "HitEvent" with its index at the frame the blow lands (<see cref="BlowAt"/>).
/// </summary>
public static class FighterAnimation
{
    public const string IdleState = "FightIdle", IdleWeaponState = "FightIdleWeapon", ChargeState = "HammerKOStart", ChargeBlowState = "HammerKOEnd",
        KnockoutState = "KODeath", DanceState = "Dance", DodgeLeftState = "DodgeLeft", DodgeRightState = "DodgeRight",
        StunnedState = "Stunned", StrikeState = "BossStrike", DeathState = "Death", HurtState = "Hurt";
    const string BlowPrefix = "FinalFight";

    /// <summary>Every blow index with a state: the fists, then club, axe and sword, each with its finishing blow.</summary>
    public static readonly int[] BlowIndices = { 0, 1, 2, 3, 11, 12, 100, 101, 102, 110, 200, 201, 202, 210, 300, 301, 302, 310 };

    /// <summary>The charged axe blow lands as the axe's finishing blow.</summary>
    public const int ChargeBlowIndex = 210;

    /// <summary>Seconds of a normal blow and of a finishing one (the animation speed "F_AttackSpeed" is not applied to duels).</summary>
    public const float BlowSeconds = 0.62f, FinishSeconds = 0.95f;

    /// <summary>Normalised time at which a blow lands.</summary>
    public static float BlowAt(int index) => index % 100 >= 10 ? 0.5f : 0.45f;

    public static string BlowState(int index) => BlowPrefix + index.ToString(CultureInfo.InvariantCulture);

    public static bool TryBlowIndex(string state, out int index)
    {
        index = -1;
        return state.StartsWith(BlowPrefix, StringComparison.Ordinal)
            && int.TryParse(state.AsSpan(BlowPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>Adds the duel parameters and states to <paramref name="c"/> (the runner's or a boss's controller).</summary>
    public static void AddFightStates(AnimatorController c, AnimatorState? idle)
    {
        foreach (var t in new[] { "T_FinalFightIdle", "T_FinalFight", "T_KODeath", "T_Dance", "T_HammerKOStart", "T_HammerKOEnd", "T_DodgeLeft", "T_DodgeRight", "T_Hurt", "T_Death" })
            if (c.FindParameter(t) == null) c.AddTrigger(t);
        foreach (var i in new[] { "I_FinalFightIdleIndex", "I_FinalFightIndex" })
            if (c.FindParameter(i) == null) c.AddInt(i);
        if (c.FindParameter("B_Stunned") == null) c.AddBool("B_Stunned");

        var guard = c.AddState(IdleState, 1.2f, loop: true);
        var guardW = c.AddState(IdleWeaponState, 1.2f, loop: true);
        // Into the guard also from the guard itself, so a trigger sent while already there is used up, not left to cut the next blow short.
        c.AddAnyStateTransition(guard).If("T_FinalFightIdle").Equal("I_FinalFightIdleIndex", 0).AllowSelf().WithDuration(0.15f);
        c.AddAnyStateTransition(guardW).If("T_FinalFightIdle").NotEqual("I_FinalFightIdleIndex", 0).AllowSelf().WithDuration(0.15f);

        foreach (var index in BlowIndices)
        {
            bool finish = index % 100 >= 10;
            var s = c.AddState(BlowState(index), finish ? FinishSeconds : BlowSeconds).AddEvent(BlowAt(index), "HitEvent", index);
            c.AddAnyStateTransition(s).If("T_FinalFight").Equal("I_FinalFightIndex", index).AllowSelf().WithDuration(0.05f);
            BackToGuard(s, guard, guardW);
        }

        var charge = c.AddState(ChargeState, 0.8f, loop: true);
        c.AddAnyStateTransition(charge).If("T_HammerKOStart").WithDuration(0.2f);
        var chargeBlow = c.AddState(ChargeBlowState, 1.0f).AddEvent(0.5f, "HitEvent", ChargeBlowIndex);
        c.AddAnyStateTransition(chargeBlow).If("T_HammerKOEnd").WithDuration(0.05f);
        BackToGuard(chargeBlow, guard, guardW);

        var ko = c.AddState(KnockoutState, 1.3f);
        c.AddAnyStateTransition(ko).If("T_KODeath").WithDuration(0.08f);
        var death = c.AddState(DeathState, 1.3f);
        c.AddAnyStateTransition(death).If("T_Death").WithDuration(0.08f);
        var dance = c.AddState(DanceState, 1f, loop: true);
        c.AddAnyStateTransition(dance).If("T_Dance").WithDuration(0.2f);

        foreach (var (state, trigger) in new[] { (DodgeLeftState, "T_DodgeLeft"), (DodgeRightState, "T_DodgeRight") })
        {
            var d = c.AddState(state, 0.42f);
            c.AddAnyStateTransition(d).If(trigger).AllowSelf().WithDuration(0.05f);
            d.AddTransition(guard).WithExitTime().WithDuration(0.12f);
        }

        var stunned = c.AddState(StunnedState, 1f, loop: true);
        c.AddAnyStateTransition(stunned).If("B_Stunned").WithDuration(0.2f);
        stunned.AddTransition(idle ?? guard).IfNot("B_Stunned").WithDuration(0.2f);

        if (c.FindState(HurtState) == null)
        {
            var hurt = c.AddState(HurtState, 0.4f);
            c.AddAnyStateTransition(hurt).If("T_Hurt").AllowSelf().WithDuration(0.05f);
            hurt.AddTransition(idle ?? guard).WithExitTime().WithDuration(0.15f);
        }
    }

    static void BackToGuard(AnimatorState s, AnimatorState guard, AnimatorState guardW)
    {
        s.AddTransition(guardW).WithExitTime().NotEqual("I_FinalFightIdleIndex", 0).WithDuration(0.12f);
        s.AddTransition(guard).WithExitTime().WithDuration(0.12f);
    }

    static AnimatorController? boss, specialBoss;

    /// <summary>A duel boss: idle, the duel states and a hurt reaction.</summary>
    public static AnimatorController BossController => boss ??= BuildBoss("boss", strike: false);

    /// <summary>The big boss of the stand-position duel: also the strike "T_Attack" with its pause, hit and end events, and the stun.</summary>
    public static AnimatorController SpecialBossController => specialBoss ??= BuildBoss("special-boss", strike: true);

    static AnimatorController BuildBoss(string name, bool strike)
    {
        var c = new AnimatorController(name);
        c.AddBool("B_Run").AddFloat("F_RunSpeed", 1f);
        var idle = c.AddState("Idle", 2f, loop: true);
        var run = c.AddState("Run", 0.62f, loop: true, speedParameter: "F_RunSpeed");
        c.DefaultState = idle;
        idle.AddTransition(run).If("B_Run").WithDuration(0.12f);
        run.AddTransition(idle).IfNot("B_Run").WithDuration(0.15f);
        AddFightStates(c, strike ? idle : null);
        if (strike)
        {
            c.AddTrigger("T_Attack");
            var s = c.AddState(StrikeState, 1.5f)
                .AddEvent(0.2f, "AttackPauseEvent")
                .AddEvent(0.46f, "AttackHitEvent")
                .AddEvent(0.9f, "AttackEndEvent");
            c.AddAnyStateTransition(s).If("T_Attack").AllowSelf().WithDuration(0.05f);
            s.AddTransition(idle).WithExitTime().WithDuration(0.15f);
        }
        return c;
    }
}
