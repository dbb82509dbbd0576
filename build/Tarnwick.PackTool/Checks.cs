/*
 * Inspects finished player builds as raw bytes and XML, without starting them, and prints an ok or
 * FAIL line for each expectation. Windows, Mac and Picture are separate entry points that pass
 * their conditions through Expect, which records failures in the list behind Faults. They stop or
 * skip ahead where later checks need something absent or unreadable, and otherwise carry on, so
 * one run can report several faults. The static helpers parse just enough of PE, ICO, Mach-O, ICNS
 * and property lists to answer one question each. MinimumMacOS reports nothing itself, which lets
 * the min-macos command use it as well.
 */
using System.Buffers.Binary;
using System.Xml;
using System.Xml.Linq;

namespace Tarnwick.PackTool;

/// <summary>
/// Structural checks of the player builds this machine cannot start: the Windows folder's
/// executables, the macOS bundle, and the picture a Linux build saved. Each says what it found;
/// a fault is collected, and the caller fails when any was.
/// </summary>
internal sealed class Checks
{
    private const ushort PeMachineX64 = 0x8664;
    private const ushort PeSubsystemGui = 2;
    private const ushort PeSubsystemConsole = 3;
    /// <summary>
    /// Compared with the first four bytes read little-endian, so a matching file begins CF FA ED
    /// FE.
    /// </summary>
    private const uint MachO64 = 0xFEEDFACF;
    private const uint MachOArm64 = 0x0100000C;
    private const uint LcCodeSignature = 0x1D;
    private const uint LcBuildVersion = 0x32;

    /// <summary>
    /// The first four of the PNG signature's eight bytes; both icon parsers compare only these.
    /// </summary>
    private static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G' };

    private readonly List<string> _faults = new();

    public IReadOnlyList<string> Faults => _faults;

    private void Ok(string what) => Console.WriteLine($"ok: {what}");

    private void Fault(string what)
    {
        _faults.Add(what);
        Console.WriteLine($"FAIL: {what}");
    }

    /// <summary>
    /// Hands the condition back so that a caller can guard the checks that depend on it.
    /// </summary>
    private bool Expect(bool condition, string what)
    {
        if (condition) Ok(what);
        else Fault(what);
        return condition;
    }

    /// <summary>A Windows player folder: a GUI x64 executable carrying the icon, and the x64 natives.</summary>
    public void Windows(string dir, string exeName, string icoPath)
    {
        var exe = Path.Combine(dir, exeName);
        if (!Expect(File.Exists(exe), $"{exeName} is present")) return;
        var bytes = File.ReadAllBytes(exe);
        // A file that is not a readable PE gives (0, 0), which matches neither expected value, so
        // both checks below fail without an exception.
        var (machine, subsystem) = PeHeader(bytes);
        Expect(machine == PeMachineX64, $"{exeName} is an x64 PE (machine 0x{machine:x4})");
        Expect(subsystem == PeSubsystemGui, $"{exeName} has the GUI subsystem, so no console window (subsystem {subsystem}: {(subsystem == PeSubsystemConsole ? "console" : subsystem == PeSubsystemGui ? "GUI" : "other")})");
        // The .ico's large PNG entry is copied into the executable's resources as it is.
        var icon = LargestIcoPng(File.ReadAllBytes(icoPath));
        // The null test matters: a null array becomes an empty span, which IndexOf finds at 0, and
        // an .ico without a PNG would pass.
        Expect(icon != null && bytes.AsSpan().IndexOf(icon) >= 0, $"{exeName} carries the application icon");
        foreach (var native in new[] { "raylib.dll", "e_sqlite3.dll" })
        {
            var path = Path.Combine(dir, native);
            // One missing library does not keep the next from being checked.
            if (!Expect(File.Exists(path), $"{native} is present")) continue;
            Expect(PeHeader(File.ReadAllBytes(path)).Machine == PeMachineX64, $"{native} is x64");
        }
    }

    /// <summary>A macOS bundle: its Info.plist, an arm64 executable that is signed, its icon and the arm64 natives.</summary>
    public void Mac(string app, string version, string bundleId)
    {
        var contents = Path.Combine(app, "Contents");
        var plistPath = Path.Combine(contents, "Info.plist");
        if (!Expect(File.Exists(plistPath), "Contents/Info.plist is present")) return;
        Dictionary<string, XElement> plist;
        try
        {
            plist = ReadPlist(plistPath);
            Ok("Info.plist is well-formed XML of a property list");
        }
        catch (Exception ex) when (ex is XmlException or InvalidDataException)
        {
            Fault($"Info.plist does not read: {ex.Message}");
            return;
        }

        // Null when the key is missing or its value is not a <string>, so a wrongly typed entry
        // fails its comparison just as a missing one does.
        string? Text(string key) => plist.TryGetValue(key, out var e) && e.Name == "string" ? e.Value : null;
        Expect(Text("CFBundleIdentifier") == bundleId, $"CFBundleIdentifier is {bundleId} ({Text("CFBundleIdentifier")})");
        Expect(Text("CFBundleShortVersionString") == version, $"CFBundleShortVersionString is {version} ({Text("CFBundleShortVersionString")})");
        Expect(Text("CFBundleVersion") == version, $"CFBundleVersion is {version} ({Text("CFBundleVersion")})");
        Expect(Text("CFBundlePackageType") == "APPL", "CFBundlePackageType is APPL");
        // Property list booleans are empty elements, <true/> or <false/>, so the element's name is
        // the value.
        Expect(plist.TryGetValue("NSHighResolutionCapable", out var hi) && hi.Name == "true", "NSHighResolutionCapable is true");

        var exeName = Text("CFBundleExecutable") ?? string.Empty;
        var exe = Path.Combine(contents, "MacOS", exeName);
        if (Expect(exeName.Length > 0 && File.Exists(exe), $"CFBundleExecutable {exeName} is in Contents/MacOS"))
        {
            var image = File.ReadAllBytes(exe);
            Expect(IsMachOArm64(image), $"{exeName} is an arm64 Mach-O");
            // Apple silicon refuses to start an arm64 program without at least an ad-hoc signature.
            Expect(HasLoadCommand(image, LcCodeSignature), $"{exeName} has a code signature");
        }

        // The system refuses to start a bundle with a library built for a newer macOS than it is.
        var needed = MinimumMacOS(Path.Combine(contents, "MacOS"));
        // TryParse needs at least major.minor: "11.0" parses, while "11" or a missing key fails
        // the check. If no library states a version, needed is 0.0 and any parsed version passes.
        Expect(Version.TryParse(Text("LSMinimumSystemVersion"), out var minimum) && minimum >= needed,
            $"LSMinimumSystemVersion {Text("LSMinimumSystemVersion")} is at least the {needed} the bundle's libraries are built for");

        var iconName = Text("CFBundleIconFile") ?? string.Empty;
        // The plist may name the icon with or without its extension; both lead to the same file.
        var icns = Path.Combine(contents, "Resources", iconName.EndsWith(".icns", StringComparison.Ordinal) ? iconName : iconName + ".icns");
        if (Expect(iconName.Length > 0 && File.Exists(icns), $"CFBundleIconFile {iconName} is in Contents/Resources"))
        {
            var problem = IcnsProblem(File.ReadAllBytes(icns));
            // IcnsProblem's text serves as the FAIL line; the message after ?? is only used when
            // there is no problem.
            Expect(problem == null, problem ?? $"{iconName} is an icon family of PNGs, each of its type's size");
        }

        foreach (var native in new[] { "libraylib.dylib", "libe_sqlite3.dylib" })
        {
            var path = Path.Combine(contents, "MacOS", native);
            if (!Expect(File.Exists(path), $"{native} is present")) continue;
            Expect(IsMachOArm64(File.ReadAllBytes(path)), $"{native} is arm64");
        }
    }

    /// <summary>A screenshot that is a real picture of the given size: many colours, not one.</summary>
    public void Picture(string path, int width, int height)
    {
        if (!Expect(File.Exists(path), $"{Path.GetFileName(path)} was written")) return;
        Tarnwick.Desktop.Tests.PngImage png;
        try
        {
            png = Tarnwick.Desktop.Tests.PngImage.Read(path);
        }
        catch (InvalidDataException ex)
        {
            Fault($"{path} is not a PNG this reads: {ex.Message}");
            return;
        }

        Expect(png.Width == width && png.Height == height, $"the picture is {width}x{height} ({png.Width}x{png.Height})");
        // Samples every third pixel of every third row, about a ninth of the picture: 1280x720
        // gives 427 x 240 = 102,480 samples. A blank or single-colour frame yields one colour and
        // fails the threshold below.
        var colours = new HashSet<uint>();
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3) colours.Add(png.Pixel(x, y));
        }

        Expect(colours.Count >= 20, $"the picture has {colours.Count} distinct colours (a real picture has 20 or more)");
    }

    /// <summary>The newest macOS that any Mach-O file in <paramref name="dir"/> is built for (its LC_BUILD_VERSION's minimum).</summary>
    public static Version MinimumMacOS(string dir)
    {
        // Starts at 0.0, which is also the result when no file in the folder carries a build
        // version.
        var newest = new Version(0, 0);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var image = File.ReadAllBytes(file);
            // Scripts, data and images for other processors do not take part in the maximum.
            if (!IsMachOArm64(image)) continue;
            var count = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(16));
            // Load commands follow the 32-byte 64-bit header, whose field at 16 is their count.
            // The loop asks for 16 bytes a command because the version it reads sits at offset 12.
            var at = 32;
            for (var i = 0; i < count && at + 16 <= image.Length; i++)
            {
                var cmd = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at));
                var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 4));
                if (cmd == LcBuildVersion)
                {
                    // xxxx.yy.zz in nibbles: major in the high half, then minor.
                    var v = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 12));
                    // For example 0x000A0F00 gives 10 from the high half and 15 from the next
                    // byte, so 10.15. The lowest byte, the patch number, is dropped.
                    var version = new Version((int)(v >> 16), (int)((v >> 8) & 0xFF));
                    if (version > newest) newest = version;
                }

                // A zero size would read the same command again, and one too large for an int
                // turns negative in the cast; either ends the walk through this file.
                if (size <= 0) break;
                at += size;
            }
        }

        return newest;
    }

    /// <summary>
    /// Returns the machine and subsystem fields, or (0, 0) when the DOS or PE signature is missing
    /// or the headers do not fit in the file.
    /// </summary>
    private static (ushort Machine, ushort Subsystem) PeHeader(byte[] image)
    {
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z') return (0, 0);
        var pe = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(0x3C));
        // 24 is the 4-byte signature plus the 20-byte COFF header; 70 reaches the end of the
        // two-byte subsystem field at offset 68 of the optional header.
        if (pe < 0 || pe + 24 + 70 > image.Length || !image.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) return (0, 0);
        var machine = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(pe + 4));
        // The subsystem sits at the same offset of the optional header in PE32 and PE32+.
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(pe + 24 + 68));
        return (machine, subsystem);
    }

    /// <summary>
    /// Picks the PNG entry with the most bytes, not the most pixels; on a tie the earlier one
    /// stays. Bitmap entries are passed over, and null means there was no PNG.
    /// </summary>
    private static byte[]? LargestIcoPng(byte[] ico)
    {
        if (ico.Length < 6) return null;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        byte[]? best = null;
        // The directory is a 6-byte header and 16 bytes an entry, so entry 1 starts at 22 and
        // needs a file of at least 38 bytes.
        for (var i = 0; i < count && 6 + 16 * (i + 1) <= ico.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            if (offset < 0 || length < 8 || offset + length > ico.Length) continue;
            var data = ico.AsSpan(offset, length);
            if (data[..4].SequenceEqual(PngSignature) && (best == null || length > best.Length)) best = data.ToArray();
        }

        return best;
    }

    // What is wrong with an .icns file, or null: its length, its entries' lengths and their PNGs' sizes.
    private static string? IcnsProblem(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 4).SequenceEqual("icns"u8)) return "the icon file does not start with 'icns'";
        // Lengths in this format are big-endian, and the file's own counts its 8-byte header.
        if (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)) != file.Length) return "the icon file's length is not its own";
        var at = 8;
        var entries = 0;
        while (at < file.Length)
        {
            if (at + 8 > file.Length) return $"an entry header at {at} runs past the end";
            var type = System.Text.Encoding.ASCII.GetString(file, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // An entry's length includes its 8-byte header. The other 24 bytes are the least a PNG
            // needs to reach past its width and height: 8 of signature, 8 of chunk header, then 4
            // each.
            if (length < 8 + 24 || at + length > file.Length) return $"the entry {type} has a bad length {length}";
            var data = file.AsSpan(at + 8, length - 8);
            if (!data[..4].SequenceEqual(PngSignature)) return $"the entry {type} is not a PNG";
            var side = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            // The width, at offset 16 of the PNG, must match the type's size, so an ic07 entry
            // must be 128. A type missing from the table is not held to a size.
            if (IcnsSides.TryGetValue(type, out var expected) && side != expected) return $"the entry {type} is {side} px, not {expected}";
            entries++;
            at += length;
        }

        return entries == 0 ? "the icon file has no entry" : null;
    }

    /// <summary>
    /// Built from the same table that IconFiles writes from, so a type added there is checked here
    /// too. A type listed twice would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, int> IcnsSides = IconFiles.IcnsEntries.ToDictionary(e => e.Type, e => e.Size, StringComparer.Ordinal);

    private static bool IsMachOArm64(byte[] image) =>
        image.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(image) == MachO64 && BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(4)) == MachOArm64;

    /// <summary>
    /// Walks the load commands as MinimumMacOS does, but needs only 8 bytes of each, for its kind
    /// and size. An image that is not arm64 Mach-O gives false.
    /// </summary>
    private static bool HasLoadCommand(byte[] image, uint command)
    {
        if (!IsMachOArm64(image) || image.Length < 32) return false;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(16));
        var at = 32; // past the 64-bit header
        for (var i = 0; i < count && at + 8 <= image.Length; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 4));
            if (cmd == command) return true;
            if (size <= 0) return false;
            at += size;
        }

        return false;
    }

    // The top-level dictionary of an XML property list, by key.
    private static Dictionary<string, XElement> ReadPlist(string path)
    {
        // Property lists usually carry a DOCTYPE, which the reader's default setting rejects with
        // an exception; Ignore skips it.
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var doc = XDocument.Load(reader);
        var root = doc.Root;
        if (root == null || root.Name != "plist") throw new InvalidDataException("the root is not <plist>");
        var dict = root.Elements().SingleOrDefault();
        if (dict == null || dict.Name != "dict") throw new InvalidDataException("<plist> does not hold one <dict>");
        var items = dict.Elements().ToList();
        // Keys and values alternate as siblings, so items 0 and 1 make the first pair, and the
        // loop may read i + 1 only because the count is even.
        if (items.Count % 2 != 0) throw new InvalidDataException("the <dict> has a key without a value");
        var map = new Dictionary<string, XElement>(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i += 2)
        {
            if (items[i].Name != "key") throw new InvalidDataException($"<{items[i].Name}> where a <key> belongs");
            // A repeated key is an error, so a lookup never depends on which of two values was
            // kept.
            if (!map.TryAdd(items[i].Value, items[i + 1])) throw new InvalidDataException($"the key {items[i].Value} is given twice");
        }

        return map;
    }
}
