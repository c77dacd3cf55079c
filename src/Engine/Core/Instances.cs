namespace Tenpin.Engine;

/// <summary>
/// The single instance of <typeparamref name="T"/> in the current runtime: a manager or controller
/// registers itself when it is made and clears the registration when it is destroyed. Each runtime
/// keeps its own table, so two runtimes (two tests side by side, or a game and the next one) never
/// see each other's objects. A destroyed component reads as absent at once.
/// </summary>
public static class Instances<T> where T : class
{
    private static readonly int slot = InstanceTable.NewSlot();

    /// <summary>The registered instance in the calling thread's runtime, or null.</summary>
    public static T? Get() => Runtime.CurrentOrNull?.instances.Get(slot) as T;

    /// <summary>
    /// The registered instance, for a caller that cannot work without it: when there is none, an error that
    /// names what is missing. Meant for set-up (a component's creation or start), where the error shows at
    /// once, never for a lookup in the middle of play.
    /// </summary>
    public static T Require(object? asker = null) =>
        Get() ?? throw new InvalidOperationException(
            asker is null ? $"{typeof(T).Name} is missing" : $"{typeof(T).Name} is missing: {asker.GetType().Name} needs it");

    /// <summary>Registers <paramref name="value"/> as the instance of the current runtime (replacing any other).</summary>
    public static void Set(T value) => Runtime.Current.instances.Set(slot, value);

    /// <summary>
    /// The registered instance, made by <paramref name="make"/> and registered when there is none yet.
    /// Outside any runtime nothing is kept: every call makes a new one.
    /// </summary>
    public static T GetOrAdd(Func<T> make)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null) return make();
        if (rt.instances.Get(slot) is T existing) return existing;
        var made = make();
        rt.instances.Set(slot, made);
        return made;
    }

    /// <summary>Clears the registration if <paramref name="value"/> is the registered instance.</summary>
    public static void Clear(T value) => Runtime.CurrentOrNull?.instances.Clear(slot, value);
}

/// <summary>One runtime's table of single instances, one slot per registered type.</summary>
internal sealed class InstanceTable
{
    private static int slots;
    internal static int NewSlot() => Interlocked.Increment(ref slots) - 1;

    private object?[] values = new object?[64];

    public object? Get(int slot)
    {
        if (slot >= values.Length) return null;
        var v = values[slot];
        if (v is Component c && c.destroyed) return null;
        return v;
    }

    public void Set(int slot, object value)
    {
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        values[slot] = value;
    }

    public void Clear(int slot, object value)
    {
        if (slot < values.Length && ReferenceEquals(values[slot], value)) values[slot] = null;
    }

    public void ClearAll() => Array.Clear(values);
}
