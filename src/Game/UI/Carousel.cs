namespace Tenpin;

/// <summary>
/// The base of the gear carousels: the ring of gear models on the gear screens, whose faced item is the
/// current one. This holds the faced item; the ring, its turning and its growth join it with the gear screens.
/// </summary>
public abstract class Carousel : Component
{
    /// <summary>The faced (current) item, a catalogue row.</summary>
    public int itemIndex;

    public int GetItemIndex() => itemIndex;
}
