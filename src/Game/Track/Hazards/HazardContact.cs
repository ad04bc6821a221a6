using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Track.Hazards;

/// <summary>
/// How the lane's hazards and enemies recognise the runner and report to the track record.
/// The runner carries two colliders (its trigger and its body), so a volume it runs into hears two
/// enters for one contact; pieces count the runner's colliders inside and react to the first only.
/// </summary>
public static class HazardContact
{
    /// <summary>The runner behind a collider whose object is tagged "Player", or null.</summary>
    public static Player? PlayerOf(Collider? other)
    {
        if (other == null || !other.Transform.SceneObject.CompareTag("Player")) return null;
        return other.SceneObject.GetComponent<Player>()
            ?? other.AttachedRigidbody?.SceneObject.GetComponent<Player>()
            ?? other.SceneObject.GetComponentInParent<Player>();
    }

    /// <summary>A runner's collider entered: true when it is the first of the runner's colliders inside.</summary>
    public static bool Enter(ref int inside, Collider other, out Player player)
    {
        player = PlayerOf(other)!;
        if (player == null) return false;
        return inside++ == 0;
    }

    /// <summary>A runner's collider left the volume.</summary>
    public static void Exit(ref int inside, Collider other)
    {
        if (inside > 0 && PlayerOf(other) != null) inside--;
    }

    /// <summary>Sends one track-record entry: strength, "_", kind, "_", change.</summary>
    public static void Record(int hp, int kind, int change)
    {
        var text = hp.ToString(CultureInfo.InvariantCulture) + "_" + kind.ToString(CultureInfo.InvariantCulture)
            + "_" + change.ToString(CultureInfo.InvariantCulture);
        EventManager.Instance.Notify(MessageSystemEvents.Game.TriggerProp, new EventMessage(text));
    }

    public static void Sound(string name, float volume = 1f) => SoundManager.instance?.PlayingSound(name, volume);

    /// <summary>A sound for something that happens on the lane on its own: only when the runner is near.</summary>
    public static void SoundNear(Vector3 at, string name, float range, float volume = 1f)
    {
        var p = Player.Instance;
        if (p == null || p.IsDestroyed) return;
        float dz = MathF.Abs(p.Transform.Position.Z - at.Z);
        if (dz > range) return;
        Sound(name, volume * (1f - 0.6f * dz / range));
    }
}
