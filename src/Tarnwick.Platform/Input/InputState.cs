namespace Tarnwick.Platform;

public interface IInputBackend
{
}

public sealed class NullInputBackend : IInputBackend
{
}

public sealed class InputState
{
    private readonly IInputBackend _backend;
    internal InputState(IInputBackend backend) => _backend = backend;
    internal void BeginFrame() { _ = _backend; }
}
