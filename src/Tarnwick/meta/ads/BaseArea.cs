namespace Tarnwick;

/// <summary>
/// Whether the hero stands inside the base, for the advert pacing: on the level's starting land,
/// the home the level is built out from. Lands are few, so finding it is a short walk.
/// </summary>
public static class BaseArea
{
    public static bool HeroInside()
    {
        var hero = SceneServices.Get<Character>();
        var map = SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>()?.Map;
        if (hero == null || map == null || !map.IsAlive) return false;
        var at = hero.Transform.Position;
        var lands = map.Lands;
        const float half = Land.SIZE / 2f;
        for (var i = 0; i < lands.Count; i++)
        {
            var land = lands[i];
            if (!land.StartingLand) continue;
            var centre = land.GetPositionWithOffsetY(0f);
            return MathF.Abs(at.X - centre.X) <= half && MathF.Abs(at.Z - centre.Z) <= half;
        }

        return false;
    }
}
