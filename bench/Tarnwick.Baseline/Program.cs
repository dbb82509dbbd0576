using R = Raylib_cs;

// The floor for the game's start-up: a bare window of the game's size and flags, one cleared frame,
// then exit. `--frames 1` of the game is measured against this.
R.Raylib.SetTraceLogLevel(R.TraceLogLevel.Error);
R.Raylib.SetConfigFlags(R.ConfigFlags.ResizableWindow | R.ConfigFlags.VSyncHint);
R.Raylib.InitWindow(540, 960, "Tarnwick");
if (!R.Raylib.IsWindowReady()) return 1;
R.Raylib.SetTargetFPS(60);
// With --loop it clears frames at 60 fps until the window is closed: the floor for a running game.
var loop = args.Length > 0 && args[0] == "--loop";
do
{
    R.Raylib.BeginDrawing();
    R.Raylib.ClearBackground(new R.Color(10, 12, 16, 255));
    R.Raylib.EndDrawing();
} while (loop && !R.Raylib.WindowShouldClose());

R.Raylib.CloseWindow();
return 0;
