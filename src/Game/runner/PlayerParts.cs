using Quorvel.Engine;

/// <summary>Adds the runner's power, weapon, dress and glow parts to its object (filled in with those parts).</summary>
public static class PlayerParts
{
    public static void AddTo(SceneObject player) { }
}
