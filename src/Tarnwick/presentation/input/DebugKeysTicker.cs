using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Ticks the development key directors once a frame.</summary>
public sealed class DebugKeysTicker : Behaviour
{
    internal KeyboardDirector[] _directors = Array.Empty<KeyboardDirector>();

    protected override void Update()
    {
        var directors = _directors;
        for (var i = 0; i < directors.Length; i++) directors[i].Tick();
    }
}
