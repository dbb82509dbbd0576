/*
 * Tests the --scene-dump option from the command line to the finished file. One test only parses
 * arguments; the other two start the real game on a virtual display and are skipped where there is
 * none. The main test reads the binary file front to back with a BinaryReader, so its reads must
 * follow the written order and sizes exactly: header and camera, textures, meshes, instance runs,
 * particles. One wrong size shifts everything after it.
 */
using System.Text;

namespace Tarnwick.Desktop.Tests;

/// <summary>--scene-dump: the last frame's 3D draws, for the bench's bare program.</summary>
[Collection(nameof(MeasuredAlone))]
public sealed class SceneDumpTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-dump-" + Guid.NewGuid().ToString("N"));

    public SceneDumpTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use or protected must not turn a passed test into a failed
        // one, so the clean-up gives up quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A null message means the arguments must parse. In the last row the word after --scene-dump
    /// is itself an option, so it counts as a missing value and not as a file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene-dump", "a.scene", "--frames", "5" }, null)]
    [InlineData(new[] { "--frames=5", "--scene-dump=a.scene" }, null)]
    [InlineData(new[] { "--scene-dump", "a.scene" }, "option '--scene-dump' needs --frames N")]
    [InlineData(new[] { "--scene-dump", "--frames", "5" }, "option '--scene-dump' needs a value")]
    public void A_dump_is_of_the_last_of_a_counted_run(string[] args, string? message)
    {
        var parsed = DesktopOptions.Parse(args, out var error);
        Assert.Equal(message, error);
        if (message == null) Assert.Equal(Path.GetFullPath("a.scene"), parsed!.SceneDumpPath);
        else Assert.Null(parsed);
    }

    [SkippableFact]
    public void The_dump_holds_the_camera_the_meshes_and_an_instance_run_of_every_one_of_them()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var file = Path.Combine(_dir, "level.scene");

        var run = DesktopProcess.Run(new[] { "--frames", "30", "--scene-dump", file, "--data-dir", Path.Combine(_dir, "data") }, Timeout, display!.Name);

        Assert.False(run.TimedOut, run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // With ASCII each character is one byte, so reading the 8 characters of the magic moves
        // the stream exactly 8 bytes.
        using var r = new BinaryReader(File.OpenRead(file), Encoding.ASCII);
        Assert.Equal(SceneDump.Magic, new string(r.ReadChars(8)));
        Assert.Equal((540, 960), (r.ReadInt32(), r.ReadInt32()));
        var view = ReadFloats(r, 16);
        var projection = ReadFloats(r, 16);
        Assert.Contains(view, v => v != 0f);
        // A perspective camera: the projection's w comes from depth.
        Assert.NotEqual(0f, projection[14]);
        // These values are read only to move past them; nothing is asserted about them.
        ReadFloats(r, 9);
        r.ReadUInt32();

        var textures = r.ReadInt32();
        for (var i = 0; i < textures; i++)
        {
            var (w, h) = (r.ReadInt32(), r.ReadInt32());
            r.ReadBoolean();
            // ReadBytes returns fewer bytes at the end of the file instead of throwing, so the
            // length is compared: a 2 by 2 texture must give 16 bytes.
            Assert.Equal(w * h * 4, r.ReadBytes(w * h * 4).Length);
        }

        var meshes = r.ReadInt32();
        Assert.True(meshes > 0, "no mesh recorded");
        for (var i = 0; i < meshes; i++)
        {
            var vertices = r.ReadInt32();
            var triangles = r.ReadInt32();
            var colors = r.ReadBoolean();
            var indexed = r.ReadBoolean();
            Assert.True(vertices > 0 && triangles > 0, $"mesh {i}: {vertices} corners, {triangles} triangles");
            // Each corner takes 8 floats, or 32 bytes, plus 4 for a colour, and each indexed
            // triangle takes three 16-bit indices. With both, 24 corners and 12 triangles skip 768
            // + 96 + 72 = 936 bytes.
            r.ReadBytes(vertices * (3 + 3 + 2) * 4 + (colors ? vertices * 4 : 0) + (indexed ? triangles * 3 * 2 : 0));
        }

        var runs = r.ReadInt32();
        var used = new HashSet<int>();
        for (var i = 0; i < runs; i++)
        {
            r.ReadByte();
            var mesh = r.ReadInt32();
            var texture = r.ReadInt32();
            r.ReadBoolean();
            var count = r.ReadInt32();
            Assert.InRange(mesh, 0, meshes - 1);
            // A texture of -1 is allowed and points at no entry in the texture list; a mesh index
            // has no such value.
            Assert.InRange(texture, -1, textures - 1);
            Assert.True(count > 0);
            // The set keeps one entry per mesh however many runs draw it. As each index is in
            // range, a count equal to the number of meshes means none is left out.
            used.Add(mesh);
            r.ReadBytes(count * 20 * 4);
        }

        // Every mesh written is drawn by some run, and the particles close the file.
        Assert.Equal(meshes, used.Count);
        r.ReadInt32();
        var particles = r.ReadInt32();
        Assert.Equal(particles * 13 * 4, r.ReadBytes(particles * 13 * 4).Length);
        // Ending exactly at the file's length shows that the sizes used above agree with what was
        // written and that nothing trails the particles.
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [SkippableFact]
    public void A_dump_that_cannot_be_written_is_named_in_the_log_and_fails_the_run()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var data = Path.Combine(_dir, "data");
        // The parent folder is never created, so opening the file for writing fails.
        var file = Path.Combine(_dir, "no-such-folder", "level.scene");

        var run = DesktopProcess.Run(new[] { "--frames", "5", "--scene-dump", file, "--data-dir", data }, Timeout, display!.Name);

        Assert.False(run.TimedOut, run.Stderr);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"The scene dump '{file}' could not be written", File.ReadAllText(Path.Combine(data, "tarnwick.log")));
    }

    private static float[] ReadFloats(BinaryReader r, int n)
    {
        var f = new float[n];
        for (var i = 0; i < n; i++) f[i] = r.ReadSingle();
        return f;
    }
}
