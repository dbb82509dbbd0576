using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Wipes the preference store at the end of each level and tells what must outlive it.</summary>
public sealed class SaveManager : SceneService
{
    /// <summary>Raised right after the wipe; listeners write back what survives a level.</summary>
    public Listeners OnDeleted { get; } = new();

    protected override void Initialization()
    {
    }

    public void Clear()
    {
        Engine.Current.Prefs.DeleteAll();
        OnDeleted.Raise();
    }
}
