namespace Sightline.Engine;

/// <summary>
/// What a coroutine may yield: <c>null</c> (resume next frame), <see cref="WaitForSeconds"/> (game
/// time, frozen by time scale 0), <see cref="WaitForSecondsRealtime"/> (unscaled time),
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another <see cref="Coroutine"/> or a nested
/// <see cref="System.Collections.IEnumerator"/> (resume when it ends).
/// </summary>
public abstract class YieldInstruction
{
}
