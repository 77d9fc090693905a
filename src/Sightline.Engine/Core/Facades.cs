using System.Numerics;

namespace Sightline.Engine;

/// <summary>The current host's clocks.</summary>
public static class Time
{
    private static FrameClock C => GameHost.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}

/// <summary>The current host's input state.</summary>
public static class Input
{
    private static InputState S => GameHost.Current.Input;
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Gyroscope Gyro => S.Gyro;
}

/// <summary>The current host's random source.</summary>
public static class Random
{
    private static DeterministicRandom R => GameHost.Current.Random;
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
}

/// <summary>The current host's log.</summary>
public static class Debug
{
    public static void Log(string text) => GameHost.Current.Log.Info(text);
    public static void LogWarning(string text) => GameHost.Current.Log.Warning(text);
    public static void LogError(string text) => GameHost.Current.Log.Error(text);
}
