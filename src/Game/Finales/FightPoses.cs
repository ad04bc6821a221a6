
namespace Quorvel.Game.Finales;

/// <summary>
/// The fighters' poses, by the state names of <see cref="FighterAnimation"/>: the guard, punches and weapon
/// blows that peak where their hit event fires (<see cref="FighterAnimation.BlowAt"/> of the state), the
/// finishing blows, the charged axe held high, knockout, dance, dodges, stun and the big boss's strike.
/// The figure's poser asks here for every state it does not know itself.
/// </summary>
public static class FightPoses
{
    /// <summary>Fills <paramref name="a"/> for a fight state at normalised time <paramref name="t"/>; false for any other state.</summary>
    public static bool TryCompute(string state, float t, float clock, ref HumanoidPoser.Angles a)
    {
        if (state.Length == 0) return false;
        float k = MathF.Sin(MathF.PI * MathUtil.Clamp01(t));
        switch (state)
        {
            case FighterAnimation.IdleState:
                Guard(ref a, clock, weapon: false);
                return true;
            case FighterAnimation.IdleWeaponState:
                Guard(ref a, clock, weapon: true);
                return true;
            case FighterAnimation.ChargeState:
                {
                    // The axe held high behind the head, trembling with the gathered strength.
                    float shake = MathF.Sin(clock * 40f) * 3f;
                    a.ArmRPitch = -200 + shake; a.ArmLPitch = -170 - shake; a.ArmLRoll = -10; a.ArmRRoll = 10;
                    a.TorsoPitch = -18; a.HeadPitch = -8; a.LegLPitch = 22; a.LegRPitch = -18;
                    a.HipY -= 0.1f;
                    return true;
                }
            case FighterAnimation.ChargeBlowState:
                {
                    float w = Phase(t, 0.0f, 0.3f), s = Phase(t, 0.3f, 0.5f), back = Phase(t, 0.75f, 1f);
                    float up = -200 + 20 * w;
                    float arm = up + (-15 - up) * s;
                    arm += (-70 - arm) * back;
                    a.ArmRPitch = a.ArmLPitch = arm; a.ArmLRoll = -10; a.ArmRRoll = 10;
                    a.TorsoPitch = (-18 + 68 * s) * (1 - back) + 10 * back;
                    a.HipY += 0.35f * MathF.Sin(MathF.PI * Phase(t, 0.05f, 0.5f)) - 0.1f * s * (1 - back);
                    a.LegLPitch = -35 * s * (1 - back); a.LegRPitch = 25 * s * (1 - back);
                    return true;
                }
            case FighterAnimation.KnockoutState:
            case FighterAnimation.DeathState:
                {
                    // Thrown back off the feet, landing flat; one weak twitch at the end.
                    float f = Ease(Phase(t, 0f, 0.45f));
                    a.RootPitch = -88 * f;
                    a.HipY = HumanoidModel.HipHeight + (0.28f - HumanoidModel.HipHeight) * f + 0.25f * MathF.Sin(MathF.PI * Phase(t, 0f, 0.45f));
                    a.ArmLPitch = -150 * f; a.ArmRPitch = -120 * f; a.ArmLRoll = -35 * f; a.ArmRRoll = 45 * f;
                    a.LegLPitch = -20 * f; a.LegRPitch = 8 * f;
                    a.HeadPitch = -20 * f + 8 * MathF.Sin(MathF.PI * Phase(t, 0.8f, 1f));
                    return true;
                }
            case FighterAnimation.DanceState:
                {
                    float s = MathF.Sin(clock * 7f), c = MathF.Cos(clock * 7f);
                    a.ArmLPitch = -160 + 25 * s; a.ArmRPitch = -160 - 25 * s; a.ArmLRoll = -25 - 15 * c; a.ArmRRoll = 25 - 15 * c;
                    a.TorsoRoll = 12 * s; a.TorsoYaw = 15 * c; a.HeadPitch = -10;
                    a.HipY += 0.12f * MathF.Abs(s);
                    a.LegLPitch = 20 * MathF.Max(0, s); a.LegRPitch = 20 * MathF.Max(0, -s);
                    return true;
                }
            case FighterAnimation.DodgeLeftState:
            case FighterAnimation.DodgeRightState:
                {
                    float side = state == FighterAnimation.DodgeLeftState ? 1f : -1f;
                    Guard(ref a, clock, weapon: false);
                    a.TorsoRoll = 28 * side * k; a.TorsoPitch = 20 * k;
                    a.HipY -= 0.25f * k;
                    a.LegLPitch = 35 * k; a.LegRPitch = -30 * k;
                    a.ArmLRoll = -15 - 35 * k; a.ArmRRoll = 15 + 35 * k;
                    return true;
                }
            case FighterAnimation.StunnedState:
                {
                    float s = MathF.Sin(clock * 3.2f);
                    a.TorsoRoll = 10 * s; a.TorsoPitch = 18; a.TorsoYaw = 8 * MathF.Cos(clock * 2.1f);
                    a.HeadPitch = 25 + 10 * MathF.Sin(clock * 4.5f);
                    a.ArmLPitch = 15; a.ArmRPitch = 10; a.ArmLRoll = -8 + 6 * s; a.ArmRRoll = 8 + 6 * s;
                    a.LegLPitch = 8 * s; a.LegRPitch = -8 * s;
                    a.HipY -= 0.08f;
                    return true;
                }
            case FighterAnimation.StrikeState:
                {
                    // The big boss's overhead strike: a slow wind-up (the warning), a slam, a hold, the recovery.
                    float w = Ease(Phase(t, 0f, 0.36f)), s = Phase(t, 0.36f, 0.46f), back = Ease(Phase(t, 0.72f, 1f));
                    float up = -60 - 130 * w;
                    float arm = up + (-25 - up) * s;
                    arm += (-60 - arm) * back;
                    a.ArmLPitch = a.ArmRPitch = arm; a.ArmLRoll = -12; a.ArmRRoll = 12;
                    a.TorsoPitch = (-20 * w + 65 * s) * (1 - back);
                    a.HeadPitch = -10 * w * (1 - s);
                    a.HipY -= 0.2f * s * (1 - back);
                    a.LegLPitch = 30 * s * (1 - back); a.LegRPitch = -25 * s * (1 - back);
                    return true;
                }
        }
        if (!FighterAnimation.TryBlowIndex(state, out int index)) return false;
        Guard(ref a, clock, weapon: index >= 100);
        Blow(index, t, ref a);
        return true;
    }

    /// <summary>The fists-up stance of a duel (the weapon arm raised when armed), with a light bounce.</summary>
    static void Guard(ref HumanoidPoser.Angles a, float clock, bool weapon)
    {
        float b = MathF.Sin(clock * 5.5f);
        a.HipY = HumanoidModel.HipHeight - 0.08f + 0.035f * b;
        a.TorsoPitch = 10; a.HeadPitch = -4;
        a.ArmLPitch = -80; a.ArmLRoll = -18 - 3 * b;
        a.ArmRPitch = weapon ? -115 : -62; a.ArmRRoll = weapon ? 12 : 18 + 3 * b;
        a.LegLPitch = -16; a.LegRPitch = 14;
    }

    /// <summary>A blow of the attack index (its last two digits: 0 and 1 jabs, 2 hook, 3 uppercut, 10 and 11 finishing smash, 12 element blast).</summary>
    static void Blow(int index, float t, ref HumanoidPoser.Angles a)
    {
        float at = FighterAnimation.BlowAt(index);
        float wind = Ease(Phase(t, 0f, at - 0.14f)), hit = Phase(t, at - 0.14f, at), back = Ease(Phase(t, at + 0.15f, 1f));
        float strike = hit * (1 - back), cock = wind * (1 - hit);
        int kind = index % 100;
        bool weapon = index >= 100;
        if (weapon)
        {
            switch (kind)
            {
                case 0: // overhead chop
                    a.ArmRPitch = Mix(a.ArmRPitch, -200, cock, -25, strike);
                    a.TorsoPitch += -15 * cock + 35 * strike;
                    break;
                case 1: // side sweep
                    a.ArmRPitch = Mix(a.ArmRPitch, -95, cock, -95, strike);
                    a.ArmRRoll = Mix(a.ArmRRoll, 95, cock, -35, strike);
                    a.TorsoYaw = 35 * cock - 40 * strike;
                    break;
                case 2: // thrust
                    a.ArmRPitch = Mix(a.ArmRPitch, -40, cock, -95, strike);
                    a.TorsoPitch += 25 * strike; a.TorsoYaw = 20 * cock - 15 * strike;
                    a.LegLPitch += -25 * strike;
                    break;
                default: // leaping finisher
                    a.ArmRPitch = Mix(a.ArmRPitch, -215, cock, -20, strike);
                    a.ArmLPitch = Mix(a.ArmLPitch, -190, cock, -30, strike);
                    a.TorsoPitch += -20 * cock + 50 * strike;
                    a.HipY += 0.45f * MathF.Sin(MathF.PI * Phase(t, 0.05f, at)) - 0.12f * strike;
                    break;
            }
            return;
        }
        switch (kind)
        {
            case 0: // left jab
                a.ArmLPitch = Mix(a.ArmLPitch, -55, cock, -95, strike);
                a.ArmLRoll = Mix(a.ArmLRoll, -25, cock, 2, strike);
                a.TorsoYaw = -10 * cock + 25 * strike; a.TorsoPitch += 8 * strike;
                break;
            case 1: // right cross
                a.ArmRPitch = Mix(a.ArmRPitch, -50, cock, -95, strike);
                a.ArmRRoll = Mix(a.ArmRRoll, 25, cock, -2, strike);
                a.TorsoYaw = 10 * cock - 28 * strike; a.TorsoPitch += 8 * strike;
                break;
            case 2: // hook
                a.ArmRPitch = Mix(a.ArmRPitch, -85, cock, -90, strike);
                a.ArmRRoll = Mix(a.ArmRRoll, 80, cock, -25, strike);
                a.TorsoYaw = 30 * cock - 35 * strike;
                break;
            case 3: // uppercut
                a.ArmRPitch = Mix(a.ArmRPitch, 15, cock, -170, strike);
                a.ArmRRoll = Mix(a.ArmRRoll, 20, cock, 5, strike);
                a.TorsoPitch += 20 * cock - 25 * strike;
                a.HipY += -0.12f * cock + 0.18f * strike;
                break;
            case 12: // element blast: both palms thrust forward
                a.ArmLPitch = Mix(a.ArmLPitch, -30, cock, -92, strike);
                a.ArmRPitch = Mix(a.ArmRPitch, -30, cock, -92, strike);
                a.ArmLRoll = Mix(a.ArmLRoll, -40, cock, 8, strike); a.ArmRRoll = Mix(a.ArmRRoll, 40, cock, -8, strike);
                a.TorsoPitch += -12 * cock + 22 * strike;
                a.LegLPitch += -28 * strike;
                break;
            default: // finishing smash: both fists over the head, then down
                a.ArmLPitch = Mix(a.ArmLPitch, -185, cock, -35, strike);
                a.ArmRPitch = Mix(a.ArmRPitch, -185, cock, -35, strike);
                a.ArmLRoll = -8; a.ArmRRoll = 8;
                a.TorsoPitch += -18 * cock + 48 * strike;
                a.HipY += 0.3f * MathF.Sin(MathF.PI * Phase(t, 0.05f, at)) - 0.1f * strike;
                break;
        }
    }

    /// <summary>From the guard to the cocked angle, then to the striking angle.</summary>
    static float Mix(float guard, float cocked, float cock, float struck, float strike) =>
        guard + (cocked - guard) * cock + (struck - guard) * strike;

    static float Phase(float t, float from, float to) => to <= from ? (t >= to ? 1 : 0) : MathUtil.Clamp01((t - from) / (to - from));

    static float Ease(float x) => x * x * (3 - 2 * x);
}
