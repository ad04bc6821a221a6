
namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// How the autoplayer plays the finale fights, with the finger only, as a person does from what the screen
/// shows: in the boss duel it taps, while the axe is charged it taps as fast as a quick thumb can, in the giant's
/// duel it swipes off the stand the warning circle marks and taps while the giant is stunned. Once the fight
/// has sent its outcome it taps through the screens that follow (the runner still counts as under control
/// after a boss fight, so the lane's driver must not take the finger back).
/// </summary>
public sealed class FightDriver : AutoplayDriver
{
    /// <summary>Seconds between two taps in the boss duel (the runner strikes at most every half second).</summary>
    public float DuelTapInterval = 0.18f;
    /// <summary>Seconds between two taps while charging: eight a second.</summary>
    public float ChargeTapInterval = 0.125f;
    /// <summary>Seconds between two taps on a stunned giant (its cooldown is half a second of real time).</summary>
    public float StunTapInterval = 0.55f;
    /// <summary>Seconds the player takes to see the warning circle before swiping.</summary>
    public float ReactionTime = 0.2f;
    /// <summary>Where on the window's height the finger taps and swipes.</summary>
    public float FingerHeight = 0.7f;

    float clock, nextTap, seenDodgeAt = -1;
    bool swiping;
    float swipeTo;
    /// <summary>Taps and swipes sent, for tests and the log.</summary>
    public int TapsSent, SwipesSent;

    static bool registered;

    /// <summary>Puts the fight driver before the lane's in every autoplayer from now on.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Autoplayer.ExtraDrivers.Add(() => new FightDriver());
    }

    /// <summary>Whether this is a fight the autoplayer plays with its finger (the duels; not a boss on the lane).</summary>
    public static bool Plays(IFinaleReport finale) => finale is BossFightController or SpecialBossTrigger;

    public override bool Wants(Player? runner)
    {
        var fin = FinaleInfo.Current;
        return fin != null && (fin.Result != null || Plays(fin));
    }

    public override void LetGo()
    {
        Finger.Release();
        swiping = false;
    }

    public override void Drive(Player? runner, float dt)
    {
        clock += dt;
        var fin = FinaleInfo.Current!;
        float w = Finger.ScreenWidth, y = Finger.ScreenHeight * FingerHeight, x = w * 0.5f;
        if (fin.Result != null)
        {
            LetGo();
            Owner.Screens.Look(Runtime, Finger, Owner.SceneTime);
            return;
        }
        switch (fin)
        {
            case BossFightController boss when boss.State is "AutoDuel" or "Charging":
                Tap(x, y, boss.State == "Charging" ? ChargeTapInterval : DuelTapInterval);
                break;
            case SpecialBossTrigger duel when duel.specialBossPlayer != null:
                Duel(duel.specialBossPlayer, w, y);
                break;
            default:
                LetGo();
                break;
        }
    }

    /// <summary>A press on one frame and the release on the next, at most every <paramref name="interval"/> seconds.</summary>
    void Tap(float x, float y, float interval)
    {
        if (Finger.Holding)
        {
            Finger.Release();
            return;
        }
        if (clock < nextTap) return;
        nextTap = clock + interval;
        Finger.Press(x, y);
        TapsSent++;
    }

    void Duel(SpecialBossPlayer side, float w, float y)
    {
        if (swiping)
        {
            // The finger slides over a few frames, then lifts.
            float nx = Finger.X + (swipeTo - Finger.X) * 0.6f;
            if (MathF.Abs(swipeTo - nx) < 2f)
            {
                Finger.MoveTo(swipeTo);
                Finger.Release();
                swiping = false;
            }
            else Finger.MoveTo(nx);
            return;
        }
        switch (side.State)
        {
            case SpecialFightState.InputDodge:
                if (Finger.Holding) { Finger.Release(); return; }
                if (seenDodgeAt < 0) seenDodgeAt = clock;
                if (clock - seenDodgeAt < ReactionTime) return;
                seenDodgeAt = -1;
                // Off the stand the strike aims at: towards the middle, so the swipe never has to wrap.
                int dir = side.PlayerPosIndex < side.MoveTrans.Count / 2 ? 1 : -1;
                Finger.Press(w * 0.5f, y);
                swipeTo = w * 0.5f + dir * w * 0.25f;
                swiping = true;
                SwipesSent++;
                break;
            case SpecialFightState.InputAttack:
                seenDodgeAt = -1;
                Tap(w * 0.5f, y, StunTapInterval);
                break;
            default:
                seenDodgeAt = -1;
                if (Finger.Holding) Finger.Release();
                break;
        }
    }
}
