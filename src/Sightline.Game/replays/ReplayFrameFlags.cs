namespace Sightline.Game.Replays;

/// <summary>What one encoded frame holds beyond its flags; everything absent is "as before" or "nothing".</summary>
[Flags]
internal enum ReplayFrameFlags
{
    None = 0,
    TimeStep = 1 << 0,
    MouseMotion = 1 << 1,
    MousePosition = 1 << 2,
    Scroll = 1 << 3,
    Keys = 1 << 4,
    Buttons = 1 << 5,
    Touches = 1 << 6,
    Text = 1 << 7,
    Screen = 1 << 8,
    Gyro = 1 << 9,
}
