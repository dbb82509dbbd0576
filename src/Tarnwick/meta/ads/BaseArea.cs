using System.Numerics;

namespace Tarnwick;

/// <summary>
/// Whether the hero stands inside the base, for the advert pacing: on a land that is open. The
/// land under the hero is found by its square; lands are few, so the walk is short.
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
            var centre = land.GetPositionWithOffsetY(0f);
            if (MathF.Abs(at.X - centre.X) <= half && MathF.Abs(at.Z - centre.Z) <= half) return land.Available;
        }

        return false;
    }
}
