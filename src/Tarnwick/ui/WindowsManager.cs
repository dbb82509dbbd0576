using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Closes every registered window at once (before the camera presents an unlocked land).</summary>
public sealed class WindowsManager : SceneService
{
    private readonly List<IWindow> _windows = new();

    public IReadOnlyList<IWindow> Windows => _windows;

    protected override void Initialization()
    {
    }

    public void Add(IWindow window)
    {
        if (window == null || _windows.Contains(window)) return;
        _windows.Add(window);
    }

    public void CloseAll()
    {
        // A window closing may register again; close what was listed when this began.
        var count = _windows.Count;
        for (var i = 0; i < count && i < _windows.Count; i++) _windows[i].Close();
        _windows.Clear();
    }
}
