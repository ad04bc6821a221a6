namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// One part of the autoplayer that plays one kind of moment: the lane, or a finale's fight. Each frame the
/// autoplayer asks its drivers in order whether they have something to play; the first that does plays the
/// frame, and the others are told to let go. With none, the autoplayer taps through the screens.
/// A driver sends input only, through <see cref="Finger"/> and <see cref="AutoplayInput.Tap(string)"/>.
/// </summary>
public abstract class AutoplayDriver
{
    /// <summary>The autoplayer this driver plays for (set when it is added).</summary>
    public Autoplayer Owner { get; internal set; } = null!;

    protected Runtime Runtime => Owner.Runtime;
    protected AutoplayInput Finger => Owner.Finger;

    /// <summary>True when this driver has something to play this frame; <paramref name="runner"/> is the level's runner, if any.</summary>
    public abstract bool Wants(Player? runner);

    /// <summary>Plays one frame (<paramref name="dt"/> seconds of unscaled time).</summary>
    public abstract void Drive(Player? runner, float dt);

    /// <summary>Another driver (or the screens) takes over: let go of whatever is held.</summary>
    public virtual void LetGo() { }
}
