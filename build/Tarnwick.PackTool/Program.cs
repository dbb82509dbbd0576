using Tarnwick.PackTool;

// build/player-builds.sh's helper: `icons DIR`, `check-windows DIR EXE ICO`,
// `check-mac APP VERSION BUNDLE_ID`, `check-picture PNG WIDTH HEIGHT`.
const string Usage = "usage: icons DIR | check-windows DIR EXE ICO | check-mac APP VERSION BUNDLE_ID | check-picture PNG WIDTH HEIGHT";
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
    case "check-windows" when args.Length == 4:
        checks.Windows(args[1], args[2], args[3]);
        break;
    case "check-mac" when args.Length == 4:
        checks.Mac(args[1], args[2], args[3]);
        break;
    case "check-picture" when args.Length == 4 && int.TryParse(args[2], out var w) && int.TryParse(args[3], out var h):
        checks.Picture(args[1], w, h);
        break;
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

return checks.Faults.Count == 0 ? 0 : 1;
