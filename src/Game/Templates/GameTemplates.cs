
namespace Quorvel.Game.Templates;

/// <summary>
/// Registers every object template of the game (track elements, the runner, effects, level templates)
/// with the runtime. Each area of the game adds its own registration method to the list below.
/// </summary>
public static class GameTemplates
{
    public static readonly List<Action<TemplateRegistry>> Registrations = new()
    {
        // e.g. TrackTemplates.Register,
        TrackTemplates.Register,
        PlayerTemplates.Register,
        MapTemplates.Register,
        LevelTemplateLoader.Register,
        HazardTemplates.Register,
        Quorvel.Game.Finales.FinaleTemplates.Register,
        ArmyTemplates.Register,
        ChaosFightTemplates.Register,
        TeamFightTemplates.Register,
    };

    public static void RegisterAll(Runtime rt)
    {
        foreach (var r in Registrations) r(rt.Templates);
    }
}
