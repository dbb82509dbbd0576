namespace Tarnwick.Platform;

/// <summary>A lifecycle callback threw; the headless host surfaces it instead of logging it.</summary>
public sealed class CallbackException : Exception
{
    public CallbackException(string message, Exception inner) : base(message, inner) { }
}
