using System.Globalization;

namespace Quorvel.Game.Track;

/// <summary>
/// Entries of the level's track record, sent with "Game.TriggerPorp": the runner's strength, "_",
/// the kind of piece, then a change suffix ("_+5", "_x3", "_-15", "_2", "_y=10z=5" ...).
/// </summary>
public static class TrackRecord
{
    public const int DestinationKind = 2;
    public const int AddDoorKind = 26;
    public const int SubtractDoorKind = 27;
    public const int ElementDoorKind = 33;
    public const int ElementSphereKind = 34;

    /// <summary>The entry text: strength, "_", kind, then the suffix as it stands.</summary>
    public static string Entry(int hp, int kind, string suffix) =>
        hp.ToString(CultureInfo.InvariantCulture) + "_" + kind.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>Sends one entry to the level's record.</summary>
    public static void Send(int hp, int kind, string suffix) =>
        EventManager.Instance.Notify(MessageSystemEvents.Game.TriggerProp, new EventMessage(Entry(hp, kind, suffix)));

    /// <summary>"_" and a whole number (element numbers, reward ids, 0 for pieces without a change).</summary>
    public static string Plain(int value) => "_" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The suffix of an arithmetic door: "_+n", "_x n", "_-n" (a divide door records nothing: null).</summary>
    public static string? DoorSuffix(DoorOperation type, int number)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            DoorOperation.Add => "_+" + n,
            DoorOperation.Multiply => "_x" + n,
            DoorOperation.Subtract => "_-" + n,
            _ => null,
        };
    }

    /// <summary>The suffix of a jump pad: "_y=" up speed, "z=" forward speed, both in their shortest decimal form.</summary>
    public static string BounceSuffix(float up, float forward) =>
        "_y=" + Number(up) + "z=" + Number(forward);

    /// <summary>A float in its shortest round-trip decimal form ("10", "2.5", "-0.25").</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
