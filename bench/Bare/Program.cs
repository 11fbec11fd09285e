using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare window the way the game opens its own: 540 x 960, the same flags, 60 frames a second, and one
// frame of clear and text each time round. `--frames N` exits after N frames; `--msaa on` adds the
// 4x multisampling hint, for comparing with a game run with it.
int? frames = null;
bool msaa = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
    else if (args[i] == "--msaa") msaa = args[i + 1] == "on";
}
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(540, 960, "bare window");
RL.SetTargetFPS(60);
for (int n = 0; !RL.WindowShouldClose(); )
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(12, 10, 30, 255));
    RL.DrawText("bare window", 40, 40, 40, Color.White);
    RL.EndDrawing();
    if (frames is int f && ++n >= f) break;
}
RL.CloseWindow();
