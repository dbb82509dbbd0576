using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The hook through which level events would reach an analytics tag manager; this game reports nothing.</summary>
public sealed class GTMIntegration : Behaviour
{
    public void SendLevelStartEvent()
    {
    }

    public void SendLevelCompletionEvent()
    {
    }

    public void SendLevelStartEvent(string publisher, string productKey)
    {
    }

    public void SendLevelCompletionEvent(string publisher, string productKey)
    {
    }
}
