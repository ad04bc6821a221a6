using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>The back key: the topmost open panel takes it first; only the bare start screen quits (see <see cref="BackKey"/>).</summary>
public sealed class Quit : Behaviour
{
    /// <summary>Set by the host: what quitting does (closing the window, ending a headless run).</summary>
    static readonly RunLocal<Action?> QuitApplicationSlot = new();
    public static Action? QuitApplication { get => QuitApplicationSlot.Value!; set => QuitApplicationSlot.Value = value; }
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && BackKey.Press()) QuitApplication?.Invoke();
    }
}
