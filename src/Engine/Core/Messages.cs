namespace Tenpin.Engine;

/// <summary>
/// Typed messages within one runtime: a sender tells whoever listens that something happened, without
/// knowing who that is. Each message type has its own channel. Listeners are called at once, in the
/// order they started listening, over a snapshot of the list (one that stops or starts listening during a
/// send makes no other listener miss it); with nobody listening a send does nothing. Messages are
/// structs, so sending one allocates nothing.
/// </summary>
public static class Messages
{
    private sealed class Channel<T> where T : struct
    {
        public Action<T>? listeners;
    }

    /// <summary>Tells every listener of <typeparamref name="T"/> in the current runtime.</summary>
    public static void Send<T>(T message) where T : struct
    {
        Instances<Channel<T>>.Get()?.listeners?.Invoke(message);
    }

    /// <summary>Starts listening to <typeparamref name="T"/> in the current runtime.</summary>
    public static void Listen<T>(Action<T> listener) where T : struct
    {
        var channel = Instances<Channel<T>>.GetOrAdd(() => new Channel<T>());
        channel.listeners += listener;
    }

    /// <summary>Stops listening; a listener that was not listening is ignored.</summary>
    public static void Unlisten<T>(Action<T> listener) where T : struct
    {
        if (Instances<Channel<T>>.Get() is { } channel) channel.listeners -= listener;
    }

    /// <summary>Whether anything listens to <typeparamref name="T"/> now (to skip building a costly message).</summary>
    public static bool Heard<T>() where T : struct => Instances<Channel<T>>.Get()?.listeners is not null;
}
