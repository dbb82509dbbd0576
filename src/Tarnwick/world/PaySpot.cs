using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Where a locked land is paid: its price tag and its pay volume stand together on the middle of
/// the edge it shares with an open neighbour, so the hero pays by walking onto the tag and not
/// by brushing the land anywhere else. Of several open neighbours, the side the hero is on is
/// taken. A land open only across a corner has no pay spot; its tag floats over its middle.
/// </summary>
public sealed class PaySpot : Behaviour
{
    // A side keeps the spot until another open side is this much nearer the hero: no flicker
    // while the hero stands between two.
    private const float KEEP = 1f;

    internal Land? _land;

    /// <summary>The parent of the price tag.</summary>
    internal Transform? _tag;

    /// <summary>The pay volume, long along its local x; switched off while there is no open side.</summary>
    internal SceneObject? _pay;

    internal float _tagHeight = 1.1f;

    /// <summary>How far inside the land, from the edge, the tag stands.</summary>
    internal float _tagInset = 0.7f;

    private static readonly Quaternion Across90 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private Character? _hero;
    private bool _heroLookedUp;
    private ILand? _side;
    private bool _placed;

    /// <summary>The open neighbour whose edge carries the spot, or null.</summary>
    public ILand? Side => _side;

    protected override void OnEnable()
    {
        _placed = false;
        Place();
    }

    protected override void Update() => Place();

    /// <summary>Moves the tag and the pay volume to the edge of the best open side.</summary>
    public void Place()
    {
        if (_land == null) return;
        var side = Choose();
        if (_placed && ReferenceEquals(side, _side)) return;
        _placed = true;
        _side = side;

        var half = Land.SIZE / 2f;
        var centre = _land.Transform.Position;
        if (side == null)
        {
            if (_tag != null) _tag.Position = centre + new Vector3(0f, _tagHeight, 0f);
            _pay?.SetActive(false);
            return;
        }

        var direction = Across(side);
        if (_tag != null) _tag.Position = centre + direction * (half - _tagInset) + new Vector3(0f, _tagHeight, 0f);
        if (_pay != null)
        {
            _pay.Transform.Position = centre + direction * half;
            _pay.Transform.Rotation = direction.X != 0f ? Across90 : Quaternion.Identity;
            _pay.SetActive(true);
        }
    }

    private ILand? Choose()
    {
        var lands = _land!.Neighbours.Lands;
        var hero = Hero();
        ILand? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < lands.Count; i++)
        {
            var land = lands[i];
            if (!land.Available || !SideOn(land)) continue;
            // Without a hero the first open side in probe order is taken.
            var distance = hero == null ? i : Flat(land.GetPositionWithOffsetY(0f) - hero.Transform.Position).Length();
            if (ReferenceEquals(land, _side)) distance -= KEEP;

            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = land;
        }

        return best;
    }

    // A neighbour across an edge, not across a corner.
    private bool SideOn(ILand land)
    {
        var d = Flat(land.GetPositionWithOffsetY(0f) - _land!.Transform.Position);
        var quarter = Land.SIZE / 4f;
        return MathF.Abs(d.X) < quarter != MathF.Abs(d.Y) < quarter;
    }

    private Vector3 Across(ILand side)
    {
        var d = Flat(side.GetPositionWithOffsetY(0f) - _land!.Transform.Position);
        return MathF.Abs(d.X) > MathF.Abs(d.Y)
            ? new Vector3(MathF.Sign(d.X), 0f, 0f)
            : new Vector3(0f, 0f, MathF.Sign(d.Y));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private Character? Hero()
    {
        if (_hero is { IsAlive: true }) return _hero;
        if (_heroLookedUp) return null;
        _heroLookedUp = true;
        _hero = SceneServices.Get<Character>();
        return _hero;
    }
}
