using R = Raylib_cs;

// The floors the window is measured against. With no arguments: a bare window of the game's size and
// flags, one cleared frame, then exit (the floor for `--frames 1`). With --loop it clears frames at
// 60 fps until the window is closed (the floor for a running game). With --scene FILE it draws a
// frame the game recorded (`--scene-dump`) over and over with plain raylib calls: the floor for the
// game's frame on that scene.
if (args.Contains("--scene")) return Tarnwick.Baseline.StressScene.Run(args);

R.Raylib.SetTraceLogLevel(R.TraceLogLevel.Error);
R.Raylib.SetConfigFlags(R.ConfigFlags.ResizableWindow | R.ConfigFlags.VSyncHint);
R.Raylib.InitWindow(540, 960, "Tarnwick");
if (!R.Raylib.IsWindowReady()) return 1;
R.Raylib.SetTargetFPS(60);
var loop = args.Length > 0 && args[0] == "--loop";
do
{
    R.Raylib.BeginDrawing();
    R.Raylib.ClearBackground(new R.Color(10, 12, 16, 255));
    R.Raylib.EndDrawing();
} while (loop && !R.Raylib.WindowShouldClose());

R.Raylib.CloseWindow();
return 0;
