/*
 * Dispatches on the first argument to one command and turns its outcome into the exit code: 0 for
 * success, 1 when a check found a fault, 2 for wrong usage. Commands that make or print something
 * return at once, while the check commands break out to the shared verdict at the end.
 */
using System.IO.Compression;
using Tarnwick.PackTool;

// build/player-builds.sh's helper: the icon files, zip archives (so the script needs no zip tool),
// the macOS version a bundle needs, and the checks of what the builds made.
const string Usage = "usage: icons DIR | zip DIR ARCHIVE | unzip ARCHIVE DIR | min-macos DIR | check-windows DIR EXE ICO | check-mac APP VERSION BUNDLE_ID | check-picture PNG WIDTH HEIGHT";
if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var checks = new Checks();
switch (args[0])
{
    case "icons" when args.Length == 2:
        IconFiles.WriteAll(args[1]);
        Console.WriteLine($"icons written to {args[1]}");
        return 0;
    case "zip" when args.Length == 3:
        // CreateFromDirectory throws if the archive exists; Delete accepts a missing file.
        File.Delete(args[2]);
        ZipFile.CreateFromDirectory(args[1], args[2], CompressionLevel.SmallestSize, includeBaseDirectory: true);
        return 0;
    case "unzip" when args.Length == 3:
        ZipFile.ExtractToDirectory(args[1], args[2]);
        return 0;
    case "min-macos" when args.Length == 2:
        Console.WriteLine(Checks.MinimumMacOS(args[1]).ToString(2));
        return 0;
    case "check-windows" when args.Length == 4:
        checks.Windows(args[1], args[2], args[3]);
        break;
    case "check-mac" when args.Length == 4:
        checks.Mac(args[1], args[2], args[3]);
        break;
    // A width or height that is not an integer falls through to the usage message.
    case "check-picture" when args.Length == 4 && int.TryParse(args[2], out var w) && int.TryParse(args[3], out var h):
        checks.Picture(args[1], w, h);
        break;
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

return checks.Faults.Count == 0 ? 0 : 1;
