
namespace Quorvel.Game.Finales;

/// <summary>
/// The autoplayer's part in the army finales: the team fight and the chaos fight take no input, so while
/// one is being fought it holds still (no drags on the lane, no taps on the screens); once the fight is
/// decided it lets the screen tapper take the result or reward screen.
/// </summary>
public sealed class ArmyFightDriver : AutoplayDriver
{
    static bool registered;
    static readonly object gate = new();

    /// <summary>Adds the driver to the autoplayer's drivers once per process.</summary>
    public static void Register()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
            Autoplayer.ExtraDrivers.Add(() => new ArmyFightDriver());
        }
    }

    public override bool Wants(Player? runner) => FinaleInfo.Current switch
    {
        FightMain f => f.Result == null && f.State is "FlyIn" or "Fight" or "Gather" or "March",
        TeamfightController t => t.Result == null,
        _ => false,
    };

    public override void Drive(Player? runner, float dt) => Finger.Release();
}
