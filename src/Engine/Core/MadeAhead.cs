namespace Tenpin.Engine;

/// <summary>
/// Something made once and kept, whose making may be started early on a worker thread (while a loading
/// screen waits, say) so that the first use finds it made, or waits only for the rest. The maker must
/// touch nothing of the runtime; its exception reaches the first use as itself.
/// </summary>
public sealed class MadeAhead<T> where T : class
{
    private T? value;
    private Task<T>? making;

    /// <summary>Starts <paramref name="make"/> on a worker thread unless it is made or under way.</summary>
    public void Start(Func<T> make)
    {
        if (value is null && making is null) making = Task.Run(make);
    }

    /// <summary>The thing: what the early start made (waited for), or made now by <paramref name="make"/>.</summary>
    public T Get(Func<T> make)
    {
        if (value is not null) return value;
        if (making is { } early)
        {
            making = null;
            return value = early.GetAwaiter().GetResult();
        }
        return value = make();
    }
}
