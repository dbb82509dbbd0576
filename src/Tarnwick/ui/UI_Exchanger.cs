using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The sign over an exchanger: what it takes and what it gives, turned towards the camera.</summary>
public sealed class UI_Exchanger : Behaviour
{
    internal Text? _required;
    internal Text? _gain;

    private DefaultCamera? _camera;

    public string RequiredShown => _required?.Value ?? "";
    public string GainShown => _gain?.Value ?? "";

    public void Set(int required, int gain)
    {
        _required?.SetNumber(required);
        _gain?.SetNumber(gain);
    }

    protected override void OnEnable() => _camera ??= SceneServices.Get<DefaultCamera>();

    protected override void Update() => SignFacing.Face(Transform, _camera);
}
