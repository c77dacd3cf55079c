namespace Tenpin.Engine;

/// <summary>
/// A control's notification with two kinds of listener: those bound when the scene is built
/// (persistent) and those added by code at run time. <see cref="RemoveAllListeners"/> removes only the
/// code listeners. Persistent listeners run first, each kind in the order added; a listener that adds or
/// removes listeners during a raise does not change who hears the current one.
/// </summary>
public sealed class UiEvent<T>
{
    private Action<T>[] persistent = Array.Empty<Action<T>>();
    private Action<T>[] runtime = Array.Empty<Action<T>>();

    public int PersistentCount => persistent.Length;
    public int ListenerCount => runtime.Length;

    /// <summary>Binds a listener as part of the scene; code-side removal leaves it in place.</summary>
    public void AddPersistentListener(Action<T> listener) => persistent = Append(persistent, listener);

    public void RemovePersistentListener(Action<T> listener) => persistent = Remove(persistent, listener);

    public void AddListener(Action<T> listener) => runtime = Append(runtime, listener);

    public void RemoveListener(Action<T> listener) => runtime = Remove(runtime, listener);

    /// <summary>Removes every listener added by code; the scene's bindings stay.</summary>
    public void RemoveAllListeners() => runtime = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var p = persistent;
        var r = runtime;
        for (int i = 0; i < p.Length; i++) p[i](value);
        for (int i = 0; i < r.Length; i++) r[i](value);
    }

    private static Action<T>[] Append(Action<T>[] list, Action<T> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var n = new Action<T>[list.Length + 1];
        list.CopyTo(n, 0);
        n[^1] = item;
        return n;
    }

    private static Action<T>[] Remove(Action<T>[] list, Action<T> item)
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!Equals(list[i], item)) continue;
            var n = new Action<T>[list.Length - 1];
            Array.Copy(list, 0, n, 0, i);
            Array.Copy(list, i + 1, n, i, list.Length - i - 1);
            return n;
        }
        return list;
    }
}
