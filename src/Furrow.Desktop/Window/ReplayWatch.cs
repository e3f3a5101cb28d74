using System.Globalization;
using Furrow.Game.Replays;
using Furrow.Vehicles;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Watching a replay in the window: Space pauses, + and - change the speed (a quarter to eight times), the Right
/// key skips ten seconds ahead, C and V change the camera as in play, Escape ends it. The run's own frames play at its recorded pace; the foot of the
/// screen says "Replay", the time and the speed.
/// </summary>
public sealed class ReplayWatch(ReplayPlayer player)
{
    private static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    private const int SkipFrames = 600;
    private int _speed = 2;
    private bool _paused;
    private float _owed;

    /// <summary>Plays as many of the run's frames as this drawn frame owes it.</summary>
    public void Frame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd)) _speed = Math.Min(_speed + 1, Speeds.Length - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract)) _speed = Math.Max(_speed - 1, 0);
        // The watcher's own view: the camera reads the run, never the other way round, so the run plays the same.
        if (Raylib.IsKeyPressed(KeyboardKey.C)) player.World.FindComponent<ChaseCamera>()?.NextView();
        if (Raylib.IsKeyPressed(KeyboardKey.V)) player.World.FindComponent<ChaseCamera>()?.ResetView();
        if (Raylib.IsKeyPressed(KeyboardKey.Right))
            for (var i = 0; i < SkipFrames && !player.Done; i++) player.Step();
        if (_paused || player.Done) return;
        _owed += Speeds[_speed];
        for (; _owed >= 1f && !player.Done; _owed -= 1f) player.Step();
    }

    public void Draw()
    {
        var seconds = (int)player.Seconds;
        var state = player.Done ? "ended" : _paused ? "paused" : Speeds[_speed].ToString("0.##", CultureInfo.InvariantCulture) + "x";
        var text = $"Replay  {seconds / 60:00}:{seconds % 60:00}  {state}   Space pause, + - speed, Right skip, C camera, Esc end";
        // Along the foot of the screen, clear of the level's own banners, timer and pause button at the top.
        var top = Raylib.GetScreenHeight() - 34;
        Raylib.DrawRectangle(0, top, Raylib.MeasureText(text, 20) + 24, 34, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, 12, top + 7, 20, Color.White);
    }
}
