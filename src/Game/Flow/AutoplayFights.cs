using Quorvel.Engine;
using Quorvel.Game.Finales;

namespace Quorvel.Game.Flow;

/// <summary>
/// How the autoplayer plays the finale fights, with the finger only, as a person does from what the screen
/// shows: in the boss duel it taps, while the axe is charged it taps as fast as a quick thumb can, in the giant's
/// duel it swipes off the stand the warning circle marks and taps while the giant is stunned. It has the finger
/// while <see cref="Drive"/> returns true; the lane part has it otherwise.
/// </summary>
public sealed class AutoplayFights
{
    /// <summary>Seconds between two taps in the boss duel (the runner strikes at most every half second).</summary>
    public float DuelTapInterval = 0.18f;
    /// <summary>Seconds between two taps while charging: eight a second.</summary>
    public float ChargeTapInterval = 0.125f;
    /// <summary>Seconds between two taps on a stunned giant (its cooldown is half a second of real time).</summary>
    public float StunTapInterval = 0.55f;
    /// <summary>Seconds the player takes to see the warning circle before swiping.</summary>
    public float ReactionTime = 0.2f;

    float clock, nextTap, seenDodgeAt = -1;
    bool down, swiping;
    float swipeX, swipeTo;
    /// <summary>Taps and swipes sent, for tests and the log.</summary>
    public int TapsSent, SwipesSent;

    /// <summary>Whether this is a fight the autoplayer plays with its finger (the duels; not a boss on the lane).</summary>
    public static bool Plays(IFinaleReport finale) => finale is BossFightController or SpecialBossTrigger;

    /// <summary>Plays the fight that is on, if any, for this frame; true while a fight has the finger.</summary>
    public bool Drive(Runtime rt, float dt)
    {
        clock += dt;
        var fin = FinaleInfo.Current;
        var input = rt.Input;
        float w = Math.Max(1, input.ScreenWidth), h = Math.Max(1, input.ScreenHeight);
        float x = w * 0.5f, y = h * 0.7f;
        switch (fin)
        {
            case BossFightController boss when boss.State is "AutoDuel" or "Charging":
                Tap(input, x, y, boss.State == "Charging" ? ChargeTapInterval : DuelTapInterval);
                return true;
            case BossFightController boss when boss.State is "Approach" or "Strike" or "Flight" or "Lost":
                Lift(input, x, y);
                return true;
            case SpecialBossTrigger duel when duel.specialBossPlayer != null && duel.Result == null:
                Duel(input, duel, w, y);
                return true;
        }
        if (down || swiping) Lift(input, x, y);
        return false;
    }

    void Tap(InputState input, float x, float y, float interval)
    {
        if (down)
        {
            input.FeedPointer(false, x, y);
            down = false;
            return;
        }
        if (clock < nextTap) return;
        nextTap = clock + interval;
        input.FeedPointer(true, x, y);
        down = true;
        TapsSent++;
    }

    void Lift(InputState input, float x, float y)
    {
        if (down || swiping) input.FeedPointer(false, swiping ? swipeX : x, y);
        down = swiping = false;
    }

    void Duel(InputState input, SpecialBossTrigger duel, float w, float y)
    {
        var side = duel.specialBossPlayer!;
        if (swiping)
        {
            // The finger slides over a few frames, then lifts.
            swipeX += (swipeTo - swipeX) * 0.6f;
            if (MathF.Abs(swipeTo - swipeX) < 2f)
            {
                input.FeedPointer(false, swipeTo, y);
                swiping = false;
            }
            else input.FeedPointer(true, swipeX, y);
            return;
        }
        switch (side.State)
        {
            case SpecialFightState.InputDodge:
                if (down) { input.FeedPointer(false, w * 0.5f, y); down = false; return; }
                if (seenDodgeAt < 0) seenDodgeAt = clock;
                if (clock - seenDodgeAt < ReactionTime) return;
                seenDodgeAt = -1;
                // Off the stand the strike aims at: towards the middle, so the swipe never has to wrap.
                int dir = side.PlayerPosIndex < side.MoveTrans.Count / 2 ? 1 : -1;
                swipeX = w * 0.5f;
                swipeTo = swipeX + dir * w * 0.25f;
                input.FeedPointer(true, swipeX, y);
                swiping = true;
                SwipesSent++;
                break;
            case SpecialFightState.InputAttack:
                seenDodgeAt = -1;
                Tap(input, w * 0.5f, y, StunTapInterval);
                break;
            default:
                seenDodgeAt = -1;
                if (down) { input.FeedPointer(false, w * 0.5f, y); down = false; }
                break;
        }
    }
}
