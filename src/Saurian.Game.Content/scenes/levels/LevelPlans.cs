namespace Saurian.Game.Content;

/// <summary>The authored plans of both worlds.</summary>
internal static partial class LevelPlans
{
    public static List<LevelPlan> For(int theme) => theme == 2 ? Desert() : Forest();

    /// <summary>Player markers get a slight rise in the ground.</summary>
    public static IReadOnlyList<Vector2> Rises(int theme) => For(theme).Select(p => p.Player).Distinct().ToList();
}
