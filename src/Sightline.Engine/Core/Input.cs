/*
 * Answers static input queries by forwarding each one to the InputState of the host current at the
 * moment of the call, and keeps no state of its own.
 */
using System.Numerics;

namespace Sightline.Engine;

/// <summary>The current host's input state.</summary>
public static class Input
{
    /// <summary>
    /// Looked up afresh on every access; a reference cached in a static field would keep answering
    /// for the earlier host after another became current.
    /// </summary>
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
