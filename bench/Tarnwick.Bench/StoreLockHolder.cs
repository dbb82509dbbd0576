using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Bench;

/// <summary>
/// A second process that holds the store file's write lock (BEGIN IMMEDIATE) until its standard
/// input closes: what another copy of the game, a backup or a database browser would do to us.
/// The bench starts itself again as <c>--hold-store-lock PATH</c> for it.
/// </summary>
public sealed class StoreLockHolder : IDisposable
{
    public const string Switch = "--hold-store-lock";
    private const string Ready = "held";

    private readonly Process _process;

    private StoreLockHolder(Process process) => _process = process;

    /// <summary>The holder's side: takes the lock, says so, and keeps it until stdin ends.</summary>
    public static int Serve(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        while (Console.In.ReadLine() != null)
        {
        }

        transaction.Rollback();
        return 0;
    }

    /// <summary>Starts the holder on <paramref name="path"/> and returns once it holds the lock.</summary>
    public static StoreLockHolder Start(string path)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell which program is running");
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under `dotnet Tarnwick.Bench.dll` the program is the muxer; hand it the assembly again.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(StoreLockHolder).Assembly.Location);
        }

        start.ArgumentList.Add(Switch);
        start.ArgumentList.Add(path);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the lock holder did not start");
        var holder = new StoreLockHolder(process);
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result != Ready)
        {
            holder.Dispose();
            throw new InvalidOperationException("the lock holder did not take the store's write lock");
        }

        return holder;
    }

    public int ProcessId => _process.Id;

    /// <summary>Lets go of the lock and waits for the holder to end.</summary>
    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(10_000)) _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }

        _process.Dispose();
    }
}
