using System.Collections;

namespace Sightline.Engine;

/// <summary>
/// Runs coroutines. Each frame, after the updates, every live coroutine whose wait is over takes
/// one step (up to its next yield). A coroutine started during that pass takes its first step at
/// once and its next one in the following frame. Game-time waits count scaled time, so time
/// scale 0 holds them; real-time waits count unscaled time.
/// </summary>
public sealed class TaskScheduler
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new(64);
    private readonly List<Coroutine> _added = new(16);

    internal TaskScheduler(GameHost host) => _host = host;

    public int RunningCount => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"[Engine] 无法在未激活的对象上启动协程: {owner.Name}");
            c.IsDone = true;
            return c;
        }
        Advance(c);
        if (!c.IsDone) _added.Add(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsDone = true;

    internal void StopAllOf(Behaviour owner)
    {
        foreach (Coroutine c in _running) if (c.Owner == (object)owner) c.IsDone = true;
        foreach (Coroutine c in _added) if (c.Owner == (object)owner) c.IsDone = true;
    }

    /// <summary>One pass: step every coroutine whose wait has ended.</summary>
    internal void Tick()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = _running[i];
            if (c.IsDone) continue;
            if (c.Owner.IsDestroyed) { c.IsDone = true; continue; }
            if (!IsReady(c)) continue;
            Advance(c);
        }
        // Most frames end none (and a step may stop any other, so every one is looked at).
        for (int i = 0; i < _running.Count; i++)
        {
            if (!_running[i].IsDone) continue;
            _running.RemoveAll(static c => c.IsDone);
            break;
        }
    }

    private bool IsReady(Coroutine c)
    {
        switch (c.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return _host.Time.TimeAsDouble >= c.ResumeAtGameTime;
            case WaitForSecondsRealtime: return _host.Time.UnscaledTimeAsDouble >= c.ResumeAtRealTime;
            case WaitUntil u: return u.Predicate();
            case WaitWhile w: return !w.Predicate();
            case Coroutine other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(Coroutine c)
    {
        c.Waiting = null;
        while (c.Stack.Count > 0)
        {
            IEnumerator top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _host.Log.Exception(ex, $"协程 ({c.Owner.GetType().Name})");
                c.IsDone = true;
                return;
            }
            if (c.IsDone) return;
            if (!moved)
            {
                c.Stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    c.Waiting = null;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.Waiting = w;
                    c.ResumeAtGameTime = _host.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.Waiting = r;
                    c.ResumeAtRealTime = _host.Time.UnscaledTimeAsDouble + r.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Predicate()) continue;
                    c.Waiting = u;
                    return;
                case WaitWhile ww:
                    if (!ww.Predicate()) continue;
                    c.Waiting = ww;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.Waiting = other;
                    return;
                default:
                    c.Waiting = null;
                    return;
            }
        }
        c.IsDone = true;
    }
}
