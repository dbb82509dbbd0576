namespace Tarnwick.Platform;

public sealed class PlatformLog : IDisposable
{
    public PlatformLog(string? file, bool dev) { _ = file; _ = dev; }
    public void Info(string message) => Console.Error.WriteLine(message);
    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
    public void Dispose() { }
}
